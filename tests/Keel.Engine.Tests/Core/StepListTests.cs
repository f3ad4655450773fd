/*
 * Checks that a component disabled in the middle of an update pass is left out of the rest of that
 * pass, even if the list of stepped components grew in the same pass.
 */
namespace Keel.Engine.Tests.Core;

public class StepListTests
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// NextJournal is static per thread, so a list left by an earlier test would otherwise collect
    /// the notices of the recorders made here.
    /// </summary>
    public StepListTests() => Recorder.NextJournal = null;

    [Fact]
    public void A_component_switched_off_by_an_earlier_step_that_grew_the_list_is_not_stepped()
    {
        var first = new GameObject("first").AddComponent<Recorder>();
        var last = new GameObject("last").AddComponent<Recorder>();
        last.Journal = _journal;
        _engine.Step(0.016f);
        // Drops the notices of the first step, so that what remains comes from the second one.
        _journal.Clear();

        first.OnUpdate = _ =>
        {
            // Enough new stepped components to move the list to a larger array mid-pass.
            for (var i = 0; i < 200; i++) new GameObject("new" + i).AddComponent<Recorder>();
            last.Enabled = false;
            first.OnUpdate = null;
        };
        _engine.Step(0.016f);

        // The disable notice arrives at once, and neither Update nor LateUpdate follows it in that
        // pass.
        Assert.Equal(["last.OnDisable"], _journal);
    }
}
