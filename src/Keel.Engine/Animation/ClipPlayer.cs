namespace Keel.Engine;

/// <summary>
/// The clip player of one object: its clips by name, each with a <see cref="ClipState"/>,
/// played by cut or cross-fade and blended into the local poses of the transforms below the
/// object. It steps only while some clip plays; <see cref="Component.Enabled"/> stays the
/// users' switch (a disabled player keeps its states but does not advance).
/// </summary>
[ScriptVisible]
public sealed class ClipPlayer : Component, IStateSerializable
{
    private List<ClipState> _states = new();
    private Dictionary<string, ClipState> _byName = new();
    private ClipPoseMixer _mixer = new();
    private WrapMode _wrapMode;

    /// <summary>The clip that <see cref="Play()"/> plays.</summary>
    [ScriptVisible]
    public AnimationClip? DefaultClip { get; set; }

    /// <summary>Play the default clip when the player starts.</summary>
    [ScriptVisible]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Setting it sets every clip's wrap mode; clips added later without their own mode take it.</summary>
    [ScriptVisible]
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            foreach (var state in _states) state.WrapMode = value;
        }
    }

    [ScriptVisible]
    public int ClipCount => _states.Count;

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<ClipState> States => _states;

    [ScriptVisible]
    public ClipState? this[string name] => _byName.GetValueOrDefault(name);

    /// <summary>Whether any clip is playing.</summary>
    [ScriptVisible]
    public bool IsPlaying
    {
        get
        {
            foreach (var state in _states)
                if (state.Enabled) return true;
            return false;
        }
    }

    [ScriptVisible]
    public bool IsClipPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Adds a clip under a name (its own by default); a clip of the same name is replaced, its state kept.</summary>
    [ScriptVisible]
    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        var wrapMode = clip.WrapMode != WrapMode.Default ? clip.WrapMode : _wrapMode;
        if (_byName.TryGetValue(name, out var existing))
        {
            existing.Clip = clip;
            existing.WrapMode = wrapMode;
            existing.Bindings = null;
            return;
        }
        var state = new ClipState(name, clip, wrapMode);
        _states.Add(state);
        _byName.Add(name, state);
    }

    [ScriptVisible]
    public void RemoveClip(string name)
    {
        if (!_byName.Remove(name, out var state)) return;
        _states.Remove(state);
        RefreshStepping();
    }

    /// <summary>Plays the default clip as a cut, adding it when it is not among the clips; false without one.</summary>
    [ScriptVisible]
    public bool Play()
    {
        if (DefaultClip is null) return false;
        var name = StateNameOf(DefaultClip);
        if (!_byName.ContainsKey(name)) AddClip(DefaultClip);
        return Play(name);
    }

    /// <summary>
    /// Plays a clip at full weight and stops the others. A clip that is already playing goes on
    /// from where it is; a stopped one starts at its time (0 unless set). False for an unknown name.
    /// </summary>
    [ScriptVisible]
    public bool Play(string name)
    {
        if (!_byName.TryGetValue(name, out var target)) return false;
        foreach (var state in _states)
            if (state != target && state.Enabled) state.Halt();
        target.Cut();
        RefreshStepping();
        return true;
    }

    /// <summary>
    /// Fades a clip in to full weight and every other playing clip out, each at one full weight
    /// per <paramref name="fadeLength"/> seconds; clips that reach 0 stop. No fade time is a cut.
    /// </summary>
    [ScriptVisible]
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0f)
        {
            Play(name);
            return;
        }
        if (!_byName.TryGetValue(name, out var target)) return;
        foreach (var state in _states)
            if (state != target && state.Enabled) state.FadeTo(0f, fadeLength);
        target.Begin();
        target.FadeTo(1f, fadeLength);
        RefreshStepping();
    }

    /// <summary>Stops and rewinds every clip; the pose stays where it was.</summary>
    [ScriptVisible]
    public void Stop()
    {
        foreach (var state in _states) state.Halt();
        RefreshStepping();
    }

    [ScriptVisible]
    public void Stop(string name)
    {
        this[name]?.Halt();
        RefreshStepping();
    }

    /// <summary>Writes the pose of the playing clips at their current times, without advancing them.</summary>
    [ScriptVisible]
    public void Sample() => _mixer.Apply(Transform, _states);

    /// <summary>Finds the animated transforms again, after the tree below the object changed.</summary>
    public void Rebind()
    {
        _mixer.Clear();
        foreach (var state in _states) state.Bindings = null;
    }

    protected internal override void OnEnable() => RefreshStepping();

    protected internal override void Start()
    {
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected internal override void Update()
    {
        var deltaTime = Engine.Current.Clock.DeltaTime;
        var ended = false;
        foreach (var state in _states)
        {
            if (!state.Enabled) continue;
            // Both steps run: a clip can run out in the frame its fade ends.
            if (state.Advance(deltaTime) | state.StepFade(deltaTime))
            {
                state.StopAfterPose = true;
                ended = true;
            }
        }
        _mixer.Apply(Transform, _states);
        if (!ended) return;

        // Clips that ran out or faded away stop after their last pose was written.
        foreach (var state in _states)
        {
            if (!state.StopAfterPose) continue;
            state.StopAfterPose = false;
            state.Halt();
        }
        RefreshStepping();
    }

    protected internal override void OnCopied(CloneMap map)
    {
        var states = new List<ClipState>(_states.Count);
        var byName = new Dictionary<string, ClipState>(_states.Count);
        foreach (var state in _states)
        {
            var copy = state.CopyForPlayer();
            states.Add(copy);
            byName.Add(copy.Name, copy);
        }
        _states = states;
        _byName = byName;
        _mixer = new ClipPoseMixer();
    }

    /// <summary>The clips by asset name, comma-separated, the default clip and the start flag.</summary>
    public void WriteState(StateWriter writer)
    {
        var names = new string[_states.Count];
        for (var i = 0; i < names.Length; i++) names[i] = _states[i].Clip.Name;
        writer.Write("clips", string.Join(",", names));
        writer.Write("default", DefaultClip?.Name);
        writer.Write("auto", PlayAutomatically);
    }

    /// <summary>Clips are found as assets by name (in the data's bundle and the loaded ones).</summary>
    public void ReadState(StateReader reader)
    {
        foreach (var name in reader.ReadString("clips").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (reader.FindAsset<AnimationClip>(name) is { } clip) AddClip(clip);
        var defaultName = reader.ReadString("default");
        if (defaultName.Length > 0) DefaultClip = this[defaultName]?.Clip;
        PlayAutomatically = reader.ReadBool("auto", PlayAutomatically);
    }

    private string StateNameOf(AnimationClip clip)
    {
        foreach (var state in _states)
            if (state.Clip == clip) return state.Name;
        return clip.Name;
    }

    private void RefreshStepping() => SetStepping(IsPlaying);
}
