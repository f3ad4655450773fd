/*
 * PlayTween starts the stepping, LateUpdate advances the bar and stops itself at the target, and
 * ClearData stops it early. Only ClearData zeroes the elapsed time, so call it before playing
 * again from the beginning.
 */
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>A progress bar easing towards <see cref="targetValue"/> over <see cref="duartion"/> seconds, overshooting the straight line by <see cref="speed"/>.</summary>
[ScriptVisible]
public sealed class CSliderTween : Component, IStateSerializable
{
    [ScriptVisible] public float targetValue = 1f;
    [ScriptVisible] public float duartion = 1f;
    [ScriptVisible] public float speed = 0.5f;
    [ScriptVisible] public UIProgressBar? slider;

    private float _elapsed;
    private bool _running;

    protected override void Awake()
    {
        slider ??= GetComponent<UIProgressBar>();
        SetStepping(false);
    }

    [ScriptVisible]
    public void PlayTween()
    {
        _running = true;
        SetStepping(true);
    }

    [ScriptVisible]
    public void ClearData()
    {
        _running = false;
        _elapsed = 0f;
        SetStepping(false);
    }

    protected override void LateUpdate()
    {
        if (!_running || slider is null) return;
        _elapsed += Time.DeltaTime;
        var b = _elapsed / duartion * targetValue;
        // Time past the duration would carry b beyond the target, so it is pinned there, and the
        // last step writes the exact value.
        if (b >= targetValue || MathF.Abs(b - targetValue) < 0.001f)
        {
            b = targetValue;
            _running = false;
            SetStepping(false);
        }
        // The added term is zero at b = 0 and at the target, so the bulge affects only the way
        // between. With target 1 and speed 0.5, b = 0.5 shows 0.625.
        slider.value = b + speed * b * (targetValue - b);
    }

    protected override void OnCopied(CloneMap map) => slider = map.Map(slider);

    public void WriteState(StateWriter writer)
    {
        writer.Write("targetValue", targetValue);
        // The saved key is spelled differently from the field; ReadState relies on this same
        // spelling.
        writer.Write("duration", duartion);
        writer.Write("speed", speed);
    }

    public void ReadState(StateReader reader)
    {
        targetValue = reader.ReadFloat("targetValue", 1f);
        duartion = reader.ReadFloat("duration", 1f);
        speed = reader.ReadFloat("speed", 0.5f);
    }
}
