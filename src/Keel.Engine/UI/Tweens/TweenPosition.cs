using System.Numerics;

namespace Keel.Engine;

/// <summary>Tweens the local position.</summary>
[ScriptVisible]
public sealed class TweenPosition : UITweener
{
    [ScriptVisible] public Vector3 from;
    [ScriptVisible] public Vector3 to;

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalPosition = Vector3.Lerp(from, to, factor);

    [ScriptVisible]
    public static TweenPosition Begin(GameObject go, float duration, Vector3 position)
    {
        var tween = Begin<TweenPosition>(go, duration);
        tween.from = go.Transform.LocalPosition;
        tween.to = position;
        return tween;
    }
}
