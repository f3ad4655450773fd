namespace Keel.Engine;

/// <summary>An asynchronous scene load: progress reaches 0.9 while the source prepares and 1 once the scene is in place.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    /// <summary>Share of the progress given to preparation; the rest is the switch itself.</summary>
    internal const float PreparedProgress = 0.9f;

    internal SceneLoadOperation(string sceneName, IScenePreparation preparation)
    {
        SceneName = sceneName;
        Preparation = preparation;
    }

    public string SceneName { get; }

    internal IScenePreparation Preparation { get; }

    internal bool IsPrepared { get; set; }
}
