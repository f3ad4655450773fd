namespace Keel.Engine;

/// <summary>Application-wide facilities of one engine: frame rate, quitting and the folder roots.</summary>
public sealed partial class EngineApplication
{
    /// <summary>Frames per second the window driver aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool RunInBackground { get; set; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once, on the first <see cref="Quit"/>, so that stores can write what they hold.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }
}
