using Keel.Host.Session;

namespace Keel.Host.Script;

/// <summary>
/// Where scripts and their index come from: the Lua folder of the persistent data (set by start-up
/// from the build settings) and the application's built-in text resources (a reader by resource
/// path such as "LuaScript/ui/login"). Unset means that source has nothing.
/// </summary>
public static class ScriptSources
{
    private static readonly SessionSlot<ScriptSourceSet> Slot = new();

    private static ScriptSourceSet S => HostSession.Current.GetOrCreate(Slot, static () => new ScriptSourceSet());

    /// <summary>The Lua folder, ending in "/lua/".</summary>
    public static string? LuaFolder
    {
        get => S.LuaFolder;
        set => S.LuaFolder = value;
    }

    /// <summary>Reads a built-in text resource by path without extension; null when there is none.</summary>
    public static Func<string, byte[]?>? BuiltInText
    {
        get => S.BuiltInText;
        set => S.BuiltInText = value;
    }

    /// <summary>The packing tool's application data folder; only the tool's index operations use it.</summary>
    public static string? ApplicationDataFolder
    {
        get => S.ApplicationDataFolder;
        set => S.ApplicationDataFolder = value;
    }

    /// <summary>The file of a dotted script name in the Lua folder: a.b gives a/b + extension.</summary>
    public static string? LuaFile(string dottedName, string extension) =>
        LuaFolder is null ? null : LuaFolder + dottedName.Replace('.', '/') + extension;

    public static byte[]? ReadBuiltIn(string path) => BuiltInText?.Invoke(path);
}
