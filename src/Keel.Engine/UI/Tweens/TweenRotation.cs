using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local Euler angles (degrees).</summary>
[ScriptVisible]
public sealed class TweenRotation : UITweener
{
    [ScriptVisible] public Vector3 from;
    [ScriptVisible] public Vector3 to;

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalEulerAngles = Vector3.Lerp(from, to, factor);

    [ScriptVisible]
    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler)
    {
        var tween = Begin<TweenRotation>(go, duration);
        tween.from = go.Transform.LocalEulerAngles;
        tween.to = euler;
        return tween;
    }
}
