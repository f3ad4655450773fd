namespace Keel.Engine;

/// <summary>The current engine's application facilities, for scripts and host code without an engine at hand.</summary>
public static class Application
{
    private static EngineApplication App => Engine.Current.App;

    public static int TargetFrameRate
    {
        get => App.TargetFrameRate;
        set => App.TargetFrameRate = value;
    }

    public static bool RunInBackground
    {
        get => App.RunInBackground;
        set => App.RunInBackground = value;
    }

    public static string DataPath => App.DataPath;

    public static string StreamingPath => App.StreamingPath;

    public static string PersistentPath => App.PersistentPath;

    public static string ResourcesPath => App.ResourcesPath;

    public static bool IsQuitRequested => App.IsQuitRequested;

    public static void Quit() => App.Quit();

    public static bool OpenURL(string url) => App.OpenURL(url);
}
