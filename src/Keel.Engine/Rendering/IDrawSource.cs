namespace Keel.Engine;

/// <summary>
/// Anything that adds draw items to a camera's list: the 3D renderers, and the UI toolkit's
/// panels, whose draw calls (queue 3000 + n) sort in the same list as renderers on the "Back2d" layer.
/// </summary>
public interface IDrawSource
{
    /// <summary>The layer cameras cull by.</summary>
    int DrawLayer { get; }

    /// <summary>Adds this source's items for <paramref name="camera"/>; called once per camera per frame.</summary>
    void CollectDraws(Camera camera, DrawList list);
}
