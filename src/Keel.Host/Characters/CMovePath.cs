using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>Answers whether a navigation path joins two points, over the areas of the "Map" layer.</summary>
[ScriptVisible]
public sealed class CMovePath : Component
{
    private static readonly SessionSlot<CMovePath> Instance = new();

    private readonly NavMeshPath _path = new();
    private int m_mask = -1;

    /// <summary>The singleton on the main camera's object, made on first request.</summary>
    [ScriptVisible]
    public static CMovePath GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } found) return found;
        var host = CCameraControl.GetInstance()?.GameObject ?? MainCamera.FindOrCreate();
        var made = host.GetComponent<CMovePath>() ?? host.AddComponent<CMovePath>();
        made.m_mask = Layers.NameToLayer("Map");
        return HostSession.Current.Set(Instance, made);
    }

    [ScriptVisible]
    public bool isCanMovePoint(Vector3 pStratPos, Vector3 pEndPos) => Navigation.CalculatePath(pStratPos, pEndPos, m_mask, _path);

    /// <summary>Accepted and ignored.</summary>
    [ScriptVisible]
    public void StartAndStop(bool pEnable)
    {
    }
}
