namespace Keel.Host.Session;

/// <summary>One client's debug logging switches and console, read again by <see cref="DB"/> from its game data.</summary>
public sealed class DebugSwitches
{
    /// <summary>"local_debug": host lines reach the engine log.</summary>
    public bool IsActive { get; set; }

    /// <summary>"local_debug_view": the console collects every log line.</summary>
    public bool ShowView { get; set; }

    /// <summary>The console's data while the console is on; null otherwise.</summary>
    public DebugConsole? Console { get; set; }

    /// <summary>The component that listens for the console.</summary>
    public DB? Component { get; set; }
}
