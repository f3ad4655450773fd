namespace Keel.Engine;

/// <summary>
/// Plays one clip on its object, once or in a loop, at a volume. Whether it is playing and how
/// far it is are kept on the engine's unscaled clock, so they are the same with a device, without
/// one, headless and in tests; with a device, a single play ends when the device finished it.
/// Disabling the source stops it. It steps only while a looping voice needs feeding.
/// </summary>
[ScriptVisible]
public sealed class AudioSource : Component, IStateSerializable
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _playing;
    private float _startedAt;
    private IAudioVoice? _voice;

    [ScriptVisible]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            DropVoice();
        }
    }

    /// <summary>Changing it while playing starts the clip again in the new mode.</summary>
    [ScriptVisible]
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            var wasPlaying = IsPlaying;
            DropVoice();
            if (wasPlaying) Play();
        }
    }

    /// <summary>From 0 (silent) to 1.</summary>
    [ScriptVisible]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    /// <summary>Starts playing when the object wakes.</summary>
    [ScriptVisible]
    public bool PlayOnAwake { get; set; }

    [ScriptVisible]
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip is null) return false;
            var playing = _voice?.IsPlaying ?? (_loop || Elapsed < _clip.Length);
            if (!playing) _playing = false;
            return playing;
        }
    }

    /// <summary>Seconds into the clip; 0 when not playing.</summary>
    [ScriptVisible]
    public float Time
    {
        get
        {
            if (!IsPlaying) return 0f;
            var length = _clip!.Length;
            var elapsed = Elapsed;
            return _loop ? (length > 0f ? elapsed % length : 0f) : Math.Min(elapsed, length);
        }
    }

    /// <summary>Whether the source makes sound on a device, rather than only keeping time.</summary>
    public bool HasVoice => _voice is not null;

    private float Elapsed => Engine.Current.Clock.UnscaledTime - _startedAt;

    /// <summary>Plays the clip from the start; a source without a clip does nothing.</summary>
    [ScriptVisible]
    public void Play()
    {
        if (_clip is null) return;
        _startedAt = Engine.Current.Clock.UnscaledTime;
        _playing = true;
        _voice ??= Engine.Current.Audio.Device?.CreateVoice(_clip, _loop);
        if (_voice is not null)
        {
            _voice.Volume = _volume;
            _voice.Play();
        }
        SetStepping(_loop && _voice is not null);
    }

    [ScriptVisible]
    public void Stop()
    {
        _playing = false;
        _voice?.Stop();
        SetStepping(false);
    }

    protected internal override void Awake()
    {
        SetStepping(false);
        if (PlayOnAwake) Play();
    }

    protected internal override void Update() => _voice?.Update();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => DropVoice();

    protected internal override void OnCopied(CloneMap map)
    {
        // A copy gets its own voice when it first plays.
        _voice = null;
        _playing = false;
    }

    public void WriteState(StateWriter writer)
    {
        if (_clip is not null) writer.Write("clip", _clip.Name);
        writer.Write("loop", _loop);
        writer.Write("volume", _volume);
        writer.Write("playOnAwake", PlayOnAwake);
    }

    public void ReadState(StateReader reader)
    {
        _clip = reader.ReadAsset<AudioClip>("clip");
        _loop = reader.ReadBool("loop");
        _volume = Math.Clamp(reader.ReadFloat("volume", 1f), 0f, 1f);
        PlayOnAwake = reader.ReadBool("playOnAwake");
    }

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
