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

    /// <summary>The "Map" and "Scene" layer masks, known once the manager started; every layer before.</summary>
    public int MapMask { get; set; } = Layers.AllMask;

    public int SceneMask { get; set; } = Layers.AllMask;

    public RaycastHit Hit;

    public NavMeshPath Path { get; } = new();
}
