/*
 * Checks at which point of which frame a coroutine resumes after each kind of wait, and what ends
 * it. The coroutines write to a shared journal, some lines with the frame count, while the tests
 * drive the engine by hand with steps of fixed length, so that each expected frame can be worked
 * out.
 */
using System.Collections;

namespace Keel.Engine.Tests.Coroutines;

/// <summary>
/// Adds nothing to Component; it gives the coroutines an owner that can be deactivated.
/// </summary>
internal sealed class Runner : Component
{
}

public class CoroutineTests
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = new();

    private IEnumerator Waits(AsyncOperation operation)
    {
        _journal.Add($"begin {Time.FrameCount}");
        yield return null;
        _journal.Add($"next frame {Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        _journal.Add($"end of frame {Time.FrameCount}");
        // Asked for at the end of a frame, this wait lasts until the end of the next one instead
        // of finishing in the same frame.
        yield return WaitForEndOfFrame.Instance;
        _journal.Add($"end of frame {Time.FrameCount}");
        yield return new WaitForSeconds(0.25f);
        _journal.Add($"seconds {Time.FrameCount}");
        yield return operation;
        _journal.Add($"operation {Time.FrameCount}");
        yield return Nested();
        _journal.Add($"after nested {Time.FrameCount}");
    }

    private IEnumerator Nested()
    {
        yield return null;
        _journal.Add($"nested {Time.FrameCount}");
    }

    [Fact]
    public void Each_wait_resumes_at_its_point_of_the_frame()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        var operation = new AsyncOperation();
        _engine.Step(0.1f);
        // Runs up to its first yield inside this call, which is why the journal begins with frame
        // 1, the frame already stepped.
        runner.StartCoroutine(Waits(operation));
        // The 0.25 second wait begins at the end of frame 3; frames 4 and 5 bring it to 0.2 and
        // frame 6 to 0.3, so it ends there. The operation completes before step 9 and is noticed
        // in that step. The nested routine starts in frame 9, ends in frame 10, and its caller
        // goes on in that same frame.
        for (var frame = 2; frame <= 12; frame++)
        {
            if (frame == 9) operation.Complete();
            _engine.Step(0.1f);
        }

        Assert.Equal(
            ["begin 1", "next frame 2", "end of frame 2", "end of frame 3", "seconds 6", "operation 9", "nested 10", "after nested 10"],
            _journal);
        Assert.Equal(0, _engine.RunningCoroutineCount);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        _engine.Clock.TimeScale = 0.5f;
        runner.StartCoroutine(Seconds());
        // Each step adds 0.05 scaled seconds, so five give 0.25 of the 0.5 asked for. Six more
        // give 0.55, one step beyond the exact limit, so rounding can't decide the result.
        for (var i = 0; i < 5; i++) _engine.Step(0.1f);
        Assert.Empty(_journal);
        for (var i = 0; i < 6; i++) _engine.Step(0.1f);
        Assert.Equal(["done"], _journal);
    }

    private IEnumerator Seconds()
    {
        yield return new WaitForSeconds(0.5f);
        _journal.Add("done");
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_coroutines()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        var coroutine = runner.StartCoroutine(Forever());
        _engine.Step(0.1f);
        runner.GameObject.SetActive(false);
        _engine.Step(0.1f);
        Assert.False(coroutine.IsRunning);
        Assert.Equal(0, _engine.RunningCoroutineCount);
    }

    /// <summary>
    /// Has no end of its own, so a stopped state in the test must come from deactivating the owner.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
