/*
 * Slides an object between two local positions: the base reads Current once in Begin as the start,
 * then writes the interpolated vector back.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local position.</summary>
[ScriptVisible]
public sealed class TweenPosition : Vector3Tweener
{
    protected override Vector3 Current
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    [ScriptVisible]
    public static TweenPosition Begin(GameObject go, float duration, Vector3 position) => Begin<TweenPosition>(go, duration, position);
}
