/*
 * Changes a widget's width from its current one at Begin to a given one, in whole units.
 */
namespace Keel.Engine;

/// <summary>Tweens the width of the widget on its object.</summary>
[ScriptVisible]
public sealed class TweenWidth : UITweener
{
    [ScriptVisible] public int from = 100;
    [ScriptVisible] public int to = 100;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Rounding sends halves to the even number: 100 to 105 at factor 0.5 is 102.5, written as
        // 102.
        if (GetComponent<UIWidget>() is { } widget) widget.width = (int)MathF.Round(from + (to - from) * factor);
    }

    [ScriptVisible]
    public static TweenWidth Begin(UIWidget widget, float duration, int width)
    {
        var tween = Begin<TweenWidth>(widget.GameObject, duration);
        tween.from = widget.width;
        tween.to = width;
        return tween;
    }
}
