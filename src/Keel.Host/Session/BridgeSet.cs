namespace Keel.Host.Session;

/// <summary>One client's engine facilities behind <see cref="HostBridges"/>, replaceable one by one.</summary>
public sealed class BridgeSet
{
    public Func<string, string?> LoadBuiltInText { get; set; } = HostBridges.LoadFromResourcesFolder;

    public Func<string, string> GetStoredText { get; set; } = static _ => "";

    public Func<string, int> GetPlatformDependValue { get; set; } = static name => PlatformSeams.PlatformDependValue(name);

    public Func<string, string> FillAreaTable { get; set; } = static text => text;

    public Action? EnterGame { get; set; }
}
