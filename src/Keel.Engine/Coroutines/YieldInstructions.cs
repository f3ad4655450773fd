namespace Keel.Engine;

/// <summary>Resumes a coroutine at the end of the frame, after the after-frame steps.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes a coroutine once this many scaled seconds have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Work that finishes over several frames and reports how far it has got; a coroutine can wait for it.</summary>
public class AsyncOperation
{
    public float Progress { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once on the main thread when the work is done.</summary>
    public event Action<AsyncOperation>? Completed;

    public void ReportProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    public void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
        Completed = null;
    }
}
