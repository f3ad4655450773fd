namespace Keel.Engine;

/// <summary>The current engine's quality settings, for scripts and host code without an engine at hand.</summary>
public static class Quality
{
    public static IReadOnlyList<string> Names => Engine.Current.Quality.Names;

    public static int Level => Engine.Current.Quality.Level;

    public static void SetLevel(int index, bool applyExpensiveChanges = true) => Engine.Current.Quality.SetLevel(index, applyExpensiveChanges);

    public static int VSyncCount
    {
        get => Engine.Current.Quality.VSyncCount;
        set => Engine.Current.Quality.VSyncCount = value;
    }
}
