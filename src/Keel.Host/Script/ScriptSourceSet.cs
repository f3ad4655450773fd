namespace Keel.Host.Script;

/// <summary>Where one client's scripts come from, behind <see cref="ScriptSources"/>.</summary>
public sealed class ScriptSourceSet
{
    public string? LuaFolder { get; set; }

    public Func<string, byte[]?>? BuiltInText { get; set; }

    public string? ApplicationDataFolder { get; set; }
}
