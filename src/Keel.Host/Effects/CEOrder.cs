using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Effects;

/// <summary>
/// The play order of one effect instance: where and how it starts, under which key it is found,
/// and whom it tells when its lifetime ends. The scripts fill it between fetching and playing.
/// </summary>
[ScriptVisible]
public sealed class CEOrder
{
    public const string EffectLayer = "Effect";

    [ScriptVisible] public string? name;
    [ScriptVisible] public string? key;
    [ScriptVisible] public float delay;
    [ScriptVisible] public float duration;
    [ScriptVisible] public float buf_delay;
    [ScriptVisible] public float particlesScale = 1f;
    [ScriptVisible] public bool isSkill;
    [ScriptVisible] public bool isForce;
    [ScriptVisible] public object? param;
    [ScriptVisible] public string layer = EffectLayer;
    [ScriptVisible] public Transform? parent;
    [ScriptVisible] public EVENT_ELEMENT? callback;
    [ScriptVisible] public Vector3 pos;
    [ScriptVisible] public Vector3 scale = Vector3.One;
    [ScriptVisible] public Vector3 Euler;

    /// <summary>Back to the values of a fresh order, all but <see cref="param"/>.</summary>
    [ScriptVisible]
    public void reset()
    {
        name = null;
        key = null;
        delay = 0f;
        duration = 0f;
        buf_delay = 0f;
        particlesScale = 1f;
        isSkill = false;
        isForce = false;
        layer = EffectLayer;
        parent = null;
        callback = null;
        pos = Vector3.Zero;
        scale = Vector3.One;
        Euler = Vector3.Zero;
    }
}
