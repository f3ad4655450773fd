/*
 * Resizes an object through its local scale, which the base reads as the start in Begin and writes
 * on updates.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local scale.</summary>
[ScriptVisible]
public sealed class TweenScale : Vector3Tweener
{
    protected override Vector3 Current
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    [ScriptVisible]
    public static TweenScale Begin(GameObject go, float duration, Vector3 scale) => Begin<TweenScale>(go, duration, scale);
}
