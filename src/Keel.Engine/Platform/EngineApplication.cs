namespace Keel.Engine;

/// <summary>Application-wide facilities of one engine: frame rate, quitting and the folder roots.</summary>
public sealed partial class EngineApplication
{
    /// <summary>Frames per second the window driver aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool RunInBackground { get; set; }

    public bool IsQuitRequested { get; private set; }

    public void Quit() => IsQuitRequested = true;
}
