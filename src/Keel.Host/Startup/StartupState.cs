namespace Keel.Host.Startup;

/// <summary>One client's start-up driver and who waits for its scripts to start.</summary>
public sealed class StartupState
{
    public CMainProgram? Program { get; set; }

    public Action? GameStarted { get; set; }
}
