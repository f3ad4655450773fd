namespace Keel.Client.Tests;

/// <summary>Tests that open a Raylib window in this process: a process has one window at a time, so they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindow
{
    public const string Name = "In-process window";
}
