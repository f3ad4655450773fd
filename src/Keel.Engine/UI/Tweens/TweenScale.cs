using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local scale.</summary>
[ScriptVisible]
public sealed class TweenScale : UITweener
{
    [ScriptVisible] public Vector3 from = Vector3.One;
    [ScriptVisible] public Vector3 to = Vector3.One;

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalScale = Vector3.Lerp(from, to, factor);

    [ScriptVisible]
    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var tween = Begin<TweenScale>(go, duration);
        tween.from = go.Transform.LocalScale;
        tween.to = scale;
        return tween;
    }
}
