namespace Keel.Engine;

/// <summary>
/// The base of tweens: a factor from 0 to 1 over <see cref="duration"/> (after <see cref="delay"/>),
/// shaped by the method and repeated by the style; each kind maps the factor to its own value.
/// Handlers in <see cref="onFinished"/> run when a one-shot tween ends.
/// </summary>
[ScriptVisible]
public abstract class UITweener : Component
{
    [ScriptVisible]
    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
        BounceIn,
        BounceOut,
    }

    [ScriptVisible]
    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    private float _factor;
    private float _elapsed;
    private float _direction = 1f;
    private List<EventDelegate> _onFinished = new();

    [ScriptVisible] public Method method = Method.Linear;
    [ScriptVisible] public Style style = Style.Once;
    [ScriptVisible] public float duration = 1f;
    [ScriptVisible] public float delay;
    [ScriptVisible] public bool ignoreTimeScale = true;
    [ScriptVisible] public int tweenGroup;

    /// <summary>The un-shaped position, 0 to 1.</summary>
    [ScriptVisible]
    public float tweenFactor
    {
        get => _factor;
        set => Sample(_factor = Math.Clamp(value, 0f, 1f), false);
    }

    /// <summary>1 playing forward, -1 in reverse.</summary>
    [ScriptVisible]
    public float amountPerDelta => _direction;

    public List<EventDelegate> onFinished => _onFinished;

    [ScriptVisible]
    public void SetOnFinished(Action handler) => EventDelegate.Set(_onFinished, handler);

    [ScriptVisible]
    public void PlayForward() => Play(true);

    [ScriptVisible]
    public void PlayReverse() => Play(false);

    [ScriptVisible]
    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        _elapsed = 0f;
        Enabled = true;
    }

    /// <summary>Back to the start (or the end when playing in reverse) without playing.</summary>
    [ScriptVisible]
    public void ResetToBeginning()
    {
        _factor = _direction > 0f ? 0f : 1f;
        _elapsed = 0f;
        Sample(_factor, false);
    }

    /// <summary>Sets the value for a factor now.</summary>
    [ScriptVisible]
    public void Sample(float factor, bool isFinished) => OnUpdate(Shape(Math.Clamp(factor, 0f, 1f)), isFinished);

    protected abstract void OnUpdate(float factor, bool isFinished);

    protected internal override void Update()
    {
        var dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _elapsed += dt;
        if (_elapsed < delay) return;
        var step = duration > 0f ? dt / duration : 1f;
        _factor += step * _direction;
        var finished = false;
        switch (style)
        {
            case Style.Loop:
                if (_factor > 1f || _factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case Style.PingPong:
                if (_factor > 1f)
                {
                    _factor = 2f - _factor;
                    _direction = -_direction;
                }
                else if (_factor < 0f)
                {
                    _factor = -_factor;
                    _direction = -_direction;
                }
                break;
            default:
                if (_factor >= 1f || _factor <= 0f)
                {
                    _factor = Math.Clamp(_factor, 0f, 1f);
                    finished = true;
                }
                break;
        }
        Sample(_factor, finished);
        if (!finished) return;
        Enabled = false;
        EventDelegate.Execute(_onFinished);
    }

    private float Shape(float t) => method switch
    {
        Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        Method.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        Method.EaseInOut => t - MathF.Sin(t * 2f * MathF.PI) / (2f * MathF.PI),
        Method.BounceIn => 1f - Bounce(1f - t),
        Method.BounceOut => Bounce(t),
        _ => t,
    };

    private static float Bounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) return 7.5625f * (t -= 1.5f / 2.75f) * t + 0.75f;
        if (t < 2.5f / 2.75f) return 7.5625f * (t -= 2.25f / 2.75f) * t + 0.9375f;
        return 7.5625f * (t -= 2.625f / 2.75f) * t + 0.984375f;
    }

    /// <summary>Starts a tween of kind <typeparamref name="T"/> on an object (reusing one already there) from its current value.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var tween = go.GetComponent<T>() ?? go.AddComponent<T>();
        tween.style = Style.Once;
        tween.duration = duration;
        tween._factor = 0f;
        tween._direction = 1f;
        tween._elapsed = 0f;
        tween.Enabled = true;
        return tween;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _onFinished = new List<EventDelegate>();
    }
}
