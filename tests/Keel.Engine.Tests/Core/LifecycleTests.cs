/*
 * Pins the order in which components receive their lifecycle notices. Recorder components write
 * "object.Notice" lines into a journal, and the tests step the engine and compare the journal with
 * the expected sequence. Waking and enabling happen at once when a component is added to an active
 * object, while Start waits for the next frame. The journal is handed over through a static
 * property, so it must be set before the first recorder is added.
 */
namespace Keel.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Runs before each test, because xUnit constructs the class anew, and so points the static
    /// property at that test's own empty journal.
    /// </summary>
    public LifecycleTests() => Recorder.NextJournal = _journal;

    private Recorder Add(GameObject go)
    {
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Notices_come_in_lifecycle_order_and_destroy_sends_disable_then_destroy()
    {
        var go = new GameObject("a");
        Add(go);
        _engine.Step(0.016f);
        _engine.Step(0.016f);
        // Only asks for destruction: the object still gets Update and LateUpdate in the next frame
        // and is disabled and destroyed at that frame's end.
        EngineObject.Destroy(go);
        _journal.Add("destroy asked");
        _engine.Step(0.016f);

        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate",
             "destroy asked", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"],
            _journal);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void An_object_made_during_a_step_starts_and_steps_from_the_next_frame()
    {
        var maker = Add(new GameObject("maker"));
        maker.OnUpdate = _ =>
        {
            // The maker's Update runs in both frames, so this check keeps it from making a second
            // child.
            if (GameObject.Find("child") is null) Add(new GameObject("child"));
        };
        _engine.Step(0.016f);
        _journal.Add("frame 2");
        _engine.Step(0.016f);

        // The child wakes inside the maker's Update but gets no LateUpdate in that frame. In frame
        // 2 its Start comes before any Update.
        Assert.Equal(
            ["maker.Awake", "maker.OnEnable", "maker.Start", "maker.Update", "child.Awake", "child.OnEnable", "maker.LateUpdate",
             "frame 2", "child.Start", "maker.Update", "child.Update", "maker.LateUpdate", "child.LateUpdate"],
            _journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_every_enabled_component_below_it()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Add(mid);
        var off = Add(leaf);
        var offToo = Add(leaf);
        // Both recorders on the leaf write under the same name, so a single "leaf" line below
        // shows that the one switched off by hand received no notice.
        offToo.Enabled = false;
        _engine.Step(0.016f);
        _journal.Clear();

        root.SetActive(false);
        Assert.Equal(["mid.OnDisable", "leaf.OnDisable"], _journal);
        Assert.False(leaf.ActiveInHierarchy);
        // Deactivating the root leaves the leaf's own flag alone. Only its effective state
        // changes, so activating the root again restores it.
        Assert.True(leaf.ActiveSelf);

        _engine.Step(0.016f);
        // The journal still holds just the two OnDisable lines, so the disabled components were
        // not stepped.
        Assert.Equal(2, _journal.Count);

        _journal.Clear();
        root.SetActive(true);
        Assert.Equal(["mid.OnEnable", "leaf.OnEnable"], _journal);
        Assert.True(off.IsActiveAndEnabled);
        Assert.False(offToo.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_activates()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        Add(go);
        _engine.Step(0.016f);
        Assert.Empty(_journal);

        // The object missed a whole frame, yet nothing is skipped: Awake and OnEnable come with
        // the activation, Start with the next frame.
        go.SetActive(true);
        _engine.Step(0.016f);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], _journal);
    }

    [Fact]
    public void A_component_that_switches_itself_off_stops_stepping()
    {
        var recorder = Add(new GameObject("idle"));
        recorder.OnUpdate = r => r.Enabled = false;
        _engine.Step(0.016f);
        _engine.Step(0.016f);
        // OnDisable follows at once inside Update, so even the LateUpdate of the same frame is
        // dropped.
        Assert.Equal(["idle.Awake", "idle.OnEnable", "idle.Start", "idle.Update", "idle.OnDisable"], _journal);
        Assert.Equal(0, _engine.SteppedComponentCount);
    }

    [Fact]
    public void A_component_can_leave_its_frame_steps_and_come_back_while_it_stays_enabled()
    {
        var recorder = Add(new GameObject("idler"));
        _engine.Step(0.016f);
        _journal.Clear();

        // Leaving the steps is separate from being disabled: no OnDisable is sent and the
        // component still counts as enabled.
        recorder.SetSteps(false);
        _engine.Step(0.016f);
        Assert.Empty(_journal);
        Assert.True(recorder.IsActiveAndEnabled);
        Assert.Equal(0, _engine.SteppedComponentCount);

        // Re-enabling does not bring back the steps it left.
        recorder.Enabled = false;
        recorder.Enabled = true;
        _engine.Step(0.016f);
        Assert.Equal(["idler.OnDisable", "idler.OnEnable"], _journal);

        _journal.Clear();
        recorder.SetSteps(true);
        // The repeated call must not register the component twice, which would show as a doubled
        // Update line.
        recorder.SetSteps(true);
        _engine.Step(0.016f);
        Assert.Equal(["idler.Update", "idler.LateUpdate"], _journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        var deferred = new GameObject("deferred");
        var deferredChild = new GameObject("deferredChild");
        deferredChild.Transform.SetParent(deferred.Transform);
        var recorder = Add(deferredChild);
        var immediate = new GameObject("immediate");
        Add(immediate);

        // The child asks for its parent's destruction in the middle of a frame. It still gets its
        // LateUpdate, and both are gone by the time Step returns.
        recorder.OnUpdate = _ => EngineObject.Destroy(deferred);
        _engine.Step(0.016f);
        Assert.False(EngineObject.Exists(deferred));
        Assert.False(EngineObject.Exists(recorder));
        Assert.Contains("deferredChild.LateUpdate", _journal);
        Assert.DoesNotContain(deferred, _engine.Objects.Roots);

        // Called between frames, it takes effect before returning, without another step.
        EngineObject.DestroyImmediate(immediate);
        Assert.False(EngineObject.Exists(immediate));
        Assert.Equal("immediate.OnDestroy", _journal[^1]);
        Assert.Null(GameObject.Find("immediate"));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Keeps the expected exception's log entry out of the test console.
        Log.EchoToConsole = false;
        var failing = Add(new GameObject("failing"));
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Added after the failing one, so its Update appears only if the frame carried on past the
        // exception.
        Add(new GameObject("after"));
        _engine.Step(0.016f);
        Assert.Contains("after.Update", _journal);
    }
}
