namespace Keel.Engine;

/// <summary>
/// Somewhere scenes come from: scenes built in code now, asset bundles later. The scene manager
/// asks its sources in order for a scene by name.
/// </summary>
public interface ISceneSource
{
    /// <summary>Begins preparing the named scene, or answers null when this source does not have it.</summary>
    IScenePreparation? Prepare(string sceneName);
}
