namespace Keel.Engine;

/// <summary>A scene stored in a bundle: its root objects as templates, instanced when the scene is built.</summary>
public sealed class SceneAsset(string name, IReadOnlyList<GameObject> roots)
{
    public string Name { get; } = name;

    public IReadOnlyList<GameObject> Roots { get; } = roots;
}
