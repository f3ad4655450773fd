using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>One movement order, reused through the manager's free list.</summary>
[ScriptVisible]
public sealed class CMoveData
{
    [ScriptVisible]
    public CMoveData()
    {
    }

    [ScriptVisible] public ulong uid;
    [ScriptVisible] public float dis;
    [ScriptVisible] public float speed = 1f;
    [ScriptVisible] public Vector3 pos;
    [ScriptVisible] public float horseSpeed = 1f;
    [ScriptVisible] public string? actionName;

    /// <summary>Sets the target only: stop distance and speeds keep the values the record was made with.</summary>
    [ScriptVisible]
    public void SetData(ulong pUid, Vector3 pPos, string? pAction)
    {
        uid = pUid;
        pos = pPos;
        actionName = pAction;
    }
}
