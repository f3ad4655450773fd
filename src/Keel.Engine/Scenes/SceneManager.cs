namespace Keel.Engine;

/// <summary>The current engine's scenes, for scripts and host code without an engine at hand.</summary>
public static class SceneManager
{
    private static EngineScenes Scenes => Engine.Current.Scenes;

    public static Scene? ActiveScene => Scenes.ActiveScene;

    public static event Action<Scene>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static bool LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    public static SceneLoadOperation? LoadSceneAsync(string sceneName) => Scenes.LoadSceneAsync(sceneName);
}
