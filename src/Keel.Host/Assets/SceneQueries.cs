using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Assets;

/// <summary>One client's scene manager, its hooks and the scratch of its static ground and path queries (main thread only).</summary>
public sealed class SceneQueries
{
    public CSceneManager? Manager { get; set; }

    /// <inheritdoc cref="CSceneManager.LoadSceneBundle"/>
    public Action<string, Action>? LoadSceneBundle { get; set; }

    /// <inheritdoc cref="CSceneManager.SetScreenInput"/>
    public Action<bool>? SetScreenInput { get; set; }

    /// <summary>
    /// The "Map" and "Scene" layer masks, from the start: with every layer a ground query under a
    /// character hits the character's own capsule, and a walk climbs it frame by frame.
    /// </summary>
    public int MapMask { get; set; } = 1 << Layers.Map;

    public int SceneMask { get; set; } = 1 << Layers.Scene;

    public RaycastHit Hit;

    public NavMeshPath Path { get; } = new();
}
