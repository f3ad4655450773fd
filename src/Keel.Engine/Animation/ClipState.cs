namespace Keel.Engine;

/// <summary>
/// How one clip of a player is playing: time, speed, wrap mode and blend weight. A looping
/// clip's time stays within its length; a clip played once stops and rewinds at its end.
/// </summary>
[ScriptVisible]
public sealed class ClipState
{
    private float _fadeTarget;
    private float _fadeRate;

    internal ClipState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrapMode;
    }

    [ScriptVisible]
    public string Name { get; }

    [ScriptVisible]
    public AnimationClip Clip { get; internal set; }

    [ScriptVisible]
    public float Length => Clip.Length;

    [ScriptVisible]
    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds into the clip.</summary>
    [ScriptVisible]
    public float Time { get; set; }

    /// <summary>Clip seconds per second of game time; negative plays backwards.</summary>
    [ScriptVisible]
    public float Speed { get; set; } = 1f;

    [ScriptVisible]
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Share of this clip in the blended pose, 0 to 1.</summary>
    [ScriptVisible]
    public float Weight { get; set; }

    /// <summary>Playing: advancing and taking part in the pose.</summary>
    [ScriptVisible]
    public bool Enabled { get; internal set; }

    public bool Loops => WrapMode == WrapMode.Loop;

    /// <summary>Slot of each track's transform in the player's pose, resolved on first sampling.</summary>
    internal int[]? Bindings;

    /// <summary>Ran out or faded away in this step; stopped once the step's pose is written.</summary>
    internal bool StopAfterPose;

    internal void Begin() => Enabled = true;

    internal void Cut()
    {
        Enabled = true;
        Weight = 1f;
        _fadeRate = 0f;
    }

    /// <summary>Moves the weight to <paramref name="target"/> over <paramref name="seconds"/>, at one full weight per that time.</summary>
    internal void FadeTo(float target, float seconds)
    {
        _fadeTarget = target;
        _fadeRate = 1f / seconds;
    }

    /// <summary>Stopping rewinds, so the next play starts at the beginning.</summary>
    internal void Halt()
    {
        Enabled = false;
        Time = 0f;
        Weight = 0f;
        _fadeRate = 0f;
    }

    /// <summary>Advances time; true when a clip played once has reached its end (its pose is then the end's).</summary>
    internal bool Advance(float deltaTime)
    {
        Time += deltaTime * Speed;
        var length = Length;
        if (Loops)
        {
            if (length <= 0f) Time = 0f;
            else if (Time >= length || Time < 0f) Time -= MathF.Floor(Time / length) * length;
            return false;
        }
        if (Time >= length)
        {
            Time = length;
            return true;
        }
        if (Time < 0f)
        {
            Time = 0f;
            return Speed < 0f;
        }
        return false;
    }

    /// <summary>Steps a running fade; true when it has faded out to nothing.</summary>
    internal bool StepFade(float deltaTime)
    {
        if (_fadeRate <= 0f) return false;
        var step = _fadeRate * deltaTime;
        if (MathF.Abs(_fadeTarget - Weight) <= step)
        {
            Weight = _fadeTarget;
            _fadeRate = 0f;
            return _fadeTarget <= 0f;
        }
        Weight += Weight < _fadeTarget ? step : -step;
        return false;
    }

    internal ClipState CopyForPlayer()
    {
        var copy = (ClipState)MemberwiseClone();
        copy.Bindings = null;
        return copy;
    }
}
