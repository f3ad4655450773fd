/*
 * Runs coroutines from wait to wait. Start advances a new one at once, and Advance steps its
 * innermost routine until SetWait records what it waits for. The two resume methods share Resume,
 * which asks IsDue about each coroutine, advances those that are due and then drops the stopped
 * ones. Stopping never removes from the running list directly, so indexes hold during a pass.
 */
using System.Collections;

namespace Keel.Engine;

/// <summary>
/// Resumes coroutines at the two points of the frame: after the per-frame steps (frame, time
/// and operation waits) and after the after-frame steps (end-of-frame waits).
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineTime _clock;
    private readonly List<Coroutine> _running = new();
    private bool _inEndOfFrame;

    public CoroutineScheduler(EngineTime clock) => _clock = clock;

    /// <summary>
    /// Includes coroutines that have stopped since the last pass, as they are removed only at its
    /// end.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Coroutine started on {owner}, which is inactive or destroyed.");
        var coroutine = new Coroutine(owner, routine);
        (owner.Coroutines ??= new List<Coroutine>()).Add(coroutine);
        _running.Add(coroutine);
        // Runs the body up to its first wait before returning, so a routine that never waits is
        // already finished when the caller gets it.
        Advance(coroutine);
        return coroutine;
    }

    public void ResumeFrameWaits() => Resume(endOfFrame: false);

    public void ResumeEndOfFrameWaits()
    {
        _inEndOfFrame = true;
        try
        {
            Resume(endOfFrame: true);
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    private void Resume(bool endOfFrame)
    {
        // The count is fixed up front, so coroutines started during the pass, which are appended,
        // are not visited in it.
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var coroutine = _running[i];
            if (coroutine.IsRunning && IsDue(coroutine, endOfFrame)) Advance(coroutine);
        }
        _running.RemoveAll(static c => !c.IsRunning);
    }

    private bool IsDue(Coroutine c, bool endOfFrame)
    {
        var frame = _clock.FrameCount;
        if (endOfFrame) return c.Wait == Coroutine.WaitKind.EndOfFrame && frame >= c.WaitFrame;
        return c.Wait switch
        {
            Coroutine.WaitKind.NextFrame => frame >= c.WaitFrame,
            Coroutine.WaitKind.Seconds => frame >= c.WaitFrame && _clock.Time >= c.WaitUntil,
            Coroutine.WaitKind.Operation => c.WaitOperation!.IsDone,
            Coroutine.WaitKind.Coroutine => !c.WaitCoroutine!.IsRunning,
            _ => false,
        };
    }

    /// <summary>Runs the coroutine to its next wait, finishing nested routines on the way.</summary>
    private void Advance(Coroutine c)
    {
        while (c.IsRunning && c.Routines.Count > 0)
        {
            var routine = c.Routines.Peek();
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                c.Stop();
                return;
            }
            // The routine may have stopped its own coroutine, which empties the stack; the Pop
            // below would then throw.
            if (!c.IsRunning) return;
            if (!more)
            {
                c.Routines.Pop();
                continue;
            }
            // A yielded enumerator runs at once, and its parent continues as soon as it ends,
            // without losing a frame at either point.
            if (routine.Current is IEnumerator nested)
            {
                c.Routines.Push(nested);
                continue;
            }
            SetWait(c, routine.Current);
            return;
        }
        c.Stop();
    }

    private void SetWait(Coroutine c, object? instruction)
    {
        var frame = _clock.FrameCount;
        c.WaitOperation = null;
        c.WaitCoroutine = null;
        switch (instruction)
        {
            case WaitForEndOfFrame:
                c.Wait = Coroutine.WaitKind.EndOfFrame;
                // Yielded before the end-of-frame pass of frame 10, the wait ends in frame 10.
                // Yielded during that pass, it ends in frame 11, so a loop runs once per frame.
                c.WaitFrame = _inEndOfFrame ? frame + 1 : frame;
                break;
            case WaitForSeconds seconds:
                c.Wait = Coroutine.WaitKind.Seconds;
                // Even a wait of zero seconds lasts until the next frame. Half a second begun at
                // time 2.0 in frame 10 needs both frame 11 and time 2.5.
                c.WaitFrame = frame + 1;
                c.WaitUntil = _clock.Time + seconds.Seconds;
                break;
            case AsyncOperation operation:
                c.Wait = Coroutine.WaitKind.Operation;
                c.WaitOperation = operation;
                break;
            case Coroutine other:
                c.Wait = Coroutine.WaitKind.Coroutine;
                c.WaitCoroutine = other;
                break;
            // Null and any unrecognized value wait one frame.
            default:
                c.Wait = Coroutine.WaitKind.NextFrame;
                c.WaitFrame = frame + 1;
                break;
        }
    }
}
