/*
 * Turns an object by interpolating its Euler angles separately, so 350 to 10 degrees passes
 * through 180 and not through 0.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local Euler angles (degrees).</summary>
[ScriptVisible]
public sealed class TweenRotation : Vector3Tweener
{
    protected override Vector3 Current
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    [ScriptVisible]
    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler) => Begin<TweenRotation>(go, duration, euler);
}
