namespace Keel.Host.Session;

/// <summary>
/// The engine facilities the start-up classes read through one seam each, so that they can be
/// pointed at the engine's built-in resources and stored preferences when those are wired.
/// </summary>
public static class HostBridges
{
    private static readonly string[] ResourceExtensions = [".txt", ".json", ".lua", ".bytes"];
    private static readonly SessionSlot<BridgeSet> Slot = new();

    private static BridgeSet S => HostSession.Current.GetOrCreate(Slot, static () => new BridgeSet());

    /// <summary>Text of a built-in resource by its path without extension ("txt/data_game"), or null when missing.</summary>
    public static Func<string, string?> LoadBuiltInText
    {
        get => S.LoadBuiltInText;
        set => S.LoadBuiltInText = value;
    }

    /// <summary>A stored text preference by key, or the empty text when absent.</summary>
    public static Func<string, string> GetStoredText
    {
        get => S.GetStoredText;
        set => S.GetStoredText = value;
    }

    /// <summary>The platform dependency table's value for a bundle name; below 0 when the table has no entry.</summary>
    public static Func<string, int> GetPlatformDependValue
    {
        get => S.GetPlatformDependValue;
        set => S.GetPlatformDependValue = value;
    }

    /// <summary>
    /// Applied to the area table's text before it is read, from either file: the embedded
    /// development services fill in the port they were given here.
    /// </summary>
    public static Func<string, string> FillAreaTable
    {
        get => S.FillAreaTable;
        set => S.FillAreaTable = value;
    }

    /// <summary>Starts the connection monitor's heartbeat timer when the scripts report entering the game.</summary>
    public static Action? EnterGame
    {
        get => S.EnterGame;
        set => S.EnterGame = value;
    }

    /// <summary>Built-in resources as files under the application data folder's "Resources" folder.</summary>
    public static string? LoadFromResourcesFolder(string name)
    {
        var stem = Path.Combine(GlobalPath.PATH_DATA, "Resources", name);
        foreach (var extension in ResourceExtensions)
            if (File.Exists(stem + extension)) return File.ReadAllText(stem + extension);
        return null;
    }
}
