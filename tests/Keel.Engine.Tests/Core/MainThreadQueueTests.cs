/*
 * Checks when work posted to an engine's main-thread queue runs. One test posts from four threads
 * and looks for nothing run until the next Step; the other posts from inside a running callback.
 */
namespace Keel.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Posts_from_other_threads_run_on_the_next_frame_in_posting_order()
    {
        var engine = new Engine();
        var seen = new List<int>();
        var posters = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++) engine.MainThread.Post(() => seen.Add(t * 1000 + i));
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        // Join has returned for each poster, so the posting is over, and an empty list shows that
        // Post itself runs nothing.
        Assert.Empty(seen);

        engine.Step(0.016f);
        Assert.Equal(1000, seen.Count);
        for (var t = 0; t < 4; t++)
        {
            // The offset added to t * 1000 stays below 1000, so integer division gives back the
            // poster's t.
            var ofThread = seen.Where(v => v / 1000 == t).ToList();
            Assert.Equal(ofThread.OrderBy(v => v), ofThread);
        }
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var engine = new Engine();
        var seen = new List<string>();
        engine.MainThread.Post(() =>
        {
            seen.Add("first");
            engine.MainThread.Post(() => seen.Add("chained"));
        });
        engine.Step(0.016f);
        // If a step also ran what its own callbacks post, a callback that posts itself again would
        // keep the step from ending.
        Assert.Equal(["first"], seen);
        engine.Step(0.016f);
        Assert.Equal(["first", "chained"], seen);
    }
}
