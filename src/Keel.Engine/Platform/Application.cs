namespace Keel.Engine;

/// <summary>The current engine's application facilities, for scripts and host code without an engine at hand.</summary>
[ScriptVisible]
public static class Application
{
    private static EngineApplication App => Engine.Current.App;

    /// <summary>The operating system the client runs on.</summary>
    [ScriptVisible]
    public static RuntimePlatform Platform =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    [ScriptVisible]
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Frames per second the window aims for; -1 as fast as it can.</summary>
    [ScriptVisible]
    public static int TargetFrameRate
    {
        get => App.TargetFrameRate;
        set => App.TargetFrameRate = value;
    }

    [ScriptVisible]
    public static bool RunInBackground
    {
        get => App.RunInBackground;
        set => App.RunInBackground = value;
    }

    [ScriptVisible]
    public static string DataPath => App.DataPath;

    [ScriptVisible]
    public static string StreamingPath => App.StreamingPath;

    [ScriptVisible]
    public static string PersistentPath => App.PersistentPath;

    [ScriptVisible]
    public static string ResourcesPath => App.ResourcesPath;

    /// <summary>The version of the running client program.</summary>
    [ScriptVisible]
    public static string Version => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "0.0.0.0";

    [ScriptVisible]
    public static bool IsQuitRequested => App.IsQuitRequested;

    /// <summary>Ends the client after the current frame; the stores write what they hold first.</summary>
    [ScriptVisible]
    public static void Quit() => App.Quit();

    /// <summary>Opens a web or mail address in the desktop's browser; other addresses are refused.</summary>
    [ScriptVisible]
    public static bool OpenURL(string url) => App.OpenURL(url);
}
