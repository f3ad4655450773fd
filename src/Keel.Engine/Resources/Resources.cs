namespace Keel.Engine;

/// <summary>The current engine's built-in resources, for scripts and host code without an engine at hand.</summary>
public static class Resources
{
    public static string? LoadText(string path) => Engine.Current.Resources.LoadText(path);

    public static byte[]? LoadBytes(string path) => Engine.Current.Resources.LoadBytes(path);

    public static GameObject? LoadTemplate(string path) => Engine.Current.Resources.LoadTemplate(path);
}
