/*
 * Exercises scene loading, both at once and spread over frames, with scenes built by code and
 * scenes from a source that takes several frames to prepare. The constructor registers the code
 * scenes "Login" and "Main" and hands the recorders a journal, where their lifecycle calls can be
 * checked. An asynchronous load moves on only when the engine steps, so the tests count steps to
 * pin down when old objects vanish, listeners hear of the scene and operations finish.
 */
using System.Collections;
using Keel.Engine.Tests.Core;

namespace Keel.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>A source whose scenes take a given number of frames to prepare.</summary>
    private sealed class SlowSource(int frames) : ISceneSource
    {
        /// <summary>
        /// Names that do not start with "slow" get null, which leaves them to the code scenes.
        /// </summary>
        public IScenePreparation? Prepare(string sceneName) => sceneName.StartsWith("slow") ? new Slow(frames, sceneName) : null;

        private sealed class Slow(int frames, string name) : IScenePreparation
        {
            private int _done;

            /// <summary>
            /// The cast applies before the division, so the result is a fraction: with 4 frames the
            /// calls return 0.25, 0.5, 0.75 and 1.
            /// </summary>
            public float Advance() => (float)++_done / frames;

            public void Build() => new GameObject(name + " root");
        }
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();

        public IEnumerator WaitFor(AsyncOperation operation)
        {
            yield return operation;
            // Notes the frame of the resumption and whether the new scene's root already exists by
            // then.
            Seen.Add($"done {Time.FrameCount} {GameObject.Find("slow-1 root") is not null}");
        }
    }

    private readonly Engine _engine = new();
    private readonly List<string> _journal = new();

    public SceneTests()
    {
        Log.EchoToConsole = false;
        // Must be set before a Recorder is added, since the builders and tests rely on it writing
        // to this list.
        Recorder.NextJournal = _journal;
        _engine.Scenes.Code.Register("Login", () => new GameObject("login ui").AddComponent<Recorder>());
        _engine.Scenes.Code.Register("Main", () => new GameObject("world"));
    }

    [Fact]
    public void A_single_mode_load_destroys_all_but_the_kept_objects()
    {
        var camera = new GameObject("Main Camera");
        var uiRoot = new GameObject("UI Root");
        var child = new GameObject("panel");
        child.Transform.SetParent(uiRoot.Transform);
        GameObject.DontDestroyOnLoad(camera);
        // Only the child is marked, yet its parent must survive too, because the whole tree under
        // a root is kept together.
        GameObject.DontDestroyOnLoad(child);
        var loose = new GameObject("loose");
        loose.AddComponent<Recorder>();
        _engine.Step(0.016f);

        Assert.True(SceneManager.LoadScene("Login"));

        Assert.False(EngineObject.Exists(loose));
        Assert.True(EngineObject.Exists(camera));
        Assert.True(EngineObject.Exists(uiRoot));
        Assert.True(EngineObject.Exists(child));
        Assert.Contains("loose.OnDestroy", _journal);
        Assert.Equal(["Main Camera", "UI Root", "login ui"], _engine.Objects.Roots.Select(r => r.Name));
        Assert.Equal("Login", SceneManager.ActiveScene?.Name);

        // The load itself only builds the objects; this step lets the new component run Start and
        // Update.
        _engine.Step(0.016f);
        Assert.Contains("login ui.Start", _journal);
        Assert.Contains("login ui.Update", _journal);
    }

    [Fact]
    public void An_unknown_scene_fails_by_result_and_leaves_the_scene_alone()
    {
        var keep = new GameObject("stays");
        // An unknown name gives false or null and is found out before anything is destroyed.
        Assert.False(_engine.Scenes.LoadScene("Nowhere"));
        Assert.Null(_engine.Scenes.LoadSceneAsync("Nowhere"));
        Assert.True(EngineObject.Exists(keep));
        Assert.Null(_engine.Scenes.ActiveScene);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_frames_then_the_notice_then_done()
    {
        _engine.Scenes.AddSource(new SlowSource(frames: 4));
        var old = new GameObject("old");
        var events = new List<string>();
        SceneLoadOperation? operation = null;
        // The listener is attached before the operation exists and reads it later, which works
        // because the notice comes during a step, after the assignment below.
        _engine.Scenes.SceneLoaded += scene => events.Add($"loaded {scene.Name} done={operation!.IsDone}");

        operation = SceneManager.LoadSceneAsync("slow-1")!;
        operation.Completed += _ => events.Add("completed");
        Assert.True(_engine.Scenes.IsLoading);
        var progress = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _engine.Step(0.016f);
            progress.Add(MathF.Round(operation.Progress, 3));
            // The old scene stays alive during the four preparing steps and goes only when the new
            // one is built.
            if (i < 4) Assert.True(EngineObject.Exists(old));
        }

        // Preparation fills the first 0.9 of the progress, so 0.25 shows as 0.225 and a finished
        // preparation as 0.9. The fifth step builds the scene and reports 1.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 1f, 1f], progress);
        Assert.False(EngineObject.Exists(old));
        Assert.True(operation.IsDone);
        Assert.False(_engine.Scenes.IsLoading);
        // Listeners hear of the scene while the operation is not yet done; its completion follows.
        Assert.Equal(["loaded slow-1 done=False", "completed"], events);
        Assert.NotNull(GameObject.Find("slow-1 root"));
    }

    [Fact]
    public void A_coroutine_waiting_for_a_load_resumes_in_the_frame_the_scene_appears()
    {
        _engine.Scenes.AddSource(new SlowSource(frames: 2));
        var keeper = new GameObject("keeper");
        // Without this the load would destroy the keeper and its waiting coroutine with it.
        GameObject.DontDestroyOnLoad(keeper);
        var waiter = keeper.AddComponent<Waiter>();
        var operation = _engine.Scenes.LoadSceneAsync("slow-1")!;
        waiter.StartCoroutine(waiter.WaitFor(operation));

        for (var i = 0; i < 4; i++) _engine.Step(0.016f);

        // Two steps prepare and the third builds, so the coroutine resumes in frame 3 with the new
        // root in place.
        Assert.Equal(["done 3 True"], waiter.Seen);
    }

    [Fact]
    public void Loads_asked_for_together_run_in_turn()
    {
        _engine.Scenes.AddSource(new SlowSource(frames: 1));
        var names = new List<string>();
        _engine.Scenes.SceneLoaded += scene => names.Add($"{scene.Name}#{scene.LoadNumber}");
        var first = _engine.Scenes.LoadSceneAsync("slow-a")!;
        var second = _engine.Scenes.LoadSceneAsync("Main")!;
        // A direct load does not wait for the queue: it runs at once and takes load number 1,
        // ahead of the two asked for earlier.
        _engine.Scenes.LoadScene("Login");

        for (var i = 0; i < 4; i++) _engine.Step(0.016f);

        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(["Login#1", "slow-a#2", "Main#3"], names);
        // Each load clears the roots of the one before, so only the object built by "Main" is
        // left.
        Assert.Equal(["world"], _engine.Objects.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_failing_builder_or_listener_is_logged_and_the_load_still_finishes()
    {
        using var log = new LogCapture();
        _engine.Scenes.Code.Register("Broken", () => throw new InvalidOperationException("bad scene"));
        var heard = false;
        _engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("bad listener");
        // Added after the throwing listener, to show that one failure does not keep later
        // listeners from being called.
        _engine.Scenes.SceneLoaded += _ => heard = true;
        var operation = _engine.Scenes.LoadSceneAsync("Broken")!;
        _engine.Step(0.016f);
        _engine.Step(0.016f);
        Assert.True(operation.IsDone);
        Assert.True(heard);
        // One exception comes from the builder and one from the first listener.
        Assert.Equal(2, log.Count(LogKind.Exception));
    }
}
