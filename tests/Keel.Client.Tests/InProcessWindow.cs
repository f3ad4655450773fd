namespace Keel.Client.Tests;

/// <summary>Tests that open the engine's window in this process: a process has one window at a time, so they take turns.</summary>
public static class InProcessWindow
{
    public const string Name = "In-process window";
}
