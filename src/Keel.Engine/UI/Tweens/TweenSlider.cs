/*
 * Moves a progress bar from the value it has at Begin to a given one, using the factor from the
 * base tweener.
 */
namespace Keel.Engine;

/// <summary>Tweens the value of the progress bar or slider on its object.</summary>
[ScriptVisible]
public sealed class TweenSlider : UITweener
{
    [ScriptVisible] public float from;
    [ScriptVisible] public float to = 1f;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Without a bar on the object the tween still runs and finishes, but writes nothing.
        if (GetComponent<UIProgressBar>() is { } bar) bar.value = from + (to - from) * factor;
    }

    [ScriptVisible]
    public static TweenSlider Begin(UIProgressBar bar, float duration, float value)
    {
        var tween = Begin<TweenSlider>(bar.GameObject, duration);
        tween.from = bar.value;
        tween.to = value;
        return tween;
    }
}
