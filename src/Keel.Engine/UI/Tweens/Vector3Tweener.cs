using System.Numerics;

namespace Keel.Engine;

/// <summary>The base of tweens between two vectors (position, rotation, scale): the kind only says where the value goes.</summary>
[ScriptVisible]
public abstract class Vector3Tweener : UITweener
{
    [ScriptVisible] public Vector3 from;
    [ScriptVisible] public Vector3 to;

    protected abstract Vector3 Current { get; set; }

    protected override void OnUpdate(float factor, bool isFinished) => Current = Vector3.Lerp(from, to, factor);

    protected static T Begin<T>(GameObject go, float duration, Vector3 target) where T : Vector3Tweener, new()
    {
        var tween = Begin<T>(go, duration);
        tween.from = tween.Current;
        tween.to = target;
        return tween;
    }
}
