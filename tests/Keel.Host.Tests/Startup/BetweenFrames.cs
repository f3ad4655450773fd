using System.Collections.Concurrent;

namespace Keel.Host.Tests.Startup;

/// <summary>
/// Questions for a client's engine thread, asked from the test's thread and answered between two
/// of the client's frames. Also compiled into the client tests, whose clients run the same way.
/// </summary>
public sealed class BetweenFrames
{
    private readonly BlockingCollection<Action> _work = new();

    /// <summary>Runs <paramref name="question"/> on the engine thread at its next turn and gives its answer.</summary>
    public T Ask<T>(Func<T> question)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                answer.SetResult(question());
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        });
        return answer.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
    }

    /// <summary>On the engine thread, after a frame: answers every question waiting.</summary>
    public void Answer()
    {
        while (_work.TryTake(out var job)) job();
    }
}
