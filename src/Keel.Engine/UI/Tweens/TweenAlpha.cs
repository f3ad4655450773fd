/*
 * Fades a rect from the alpha it has when Begin is called; the base tweener supplies the shaped
 * factor, and both reading and writing go through value.
 */
namespace Keel.Engine;

/// <summary>Tweens the alpha of the rect on its object.</summary>
[ScriptVisible]
public sealed class TweenAlpha : UITweener
{
    [ScriptVisible] public float from = 1f;
    [ScriptVisible] public float to = 1f;

    [ScriptVisible]
    public float value
    {
        // With no rect on the object this reads 1, and the setter does nothing.
        get => GetComponent<UIRect>()?.alpha ?? 1f;
        set
        {
            if (GetComponent<UIRect>() is { } rect) rect.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    [ScriptVisible]
    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var tween = Begin<TweenAlpha>(go, duration);
        tween.from = tween.value;
        tween.to = alpha;
        return tween;
    }
}
