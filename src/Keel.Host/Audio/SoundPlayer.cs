using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Audio;

/// <summary>
/// The component of a sound object: plays its audio source once or in a loop under the sound
/// manager's switches, follows the global volume, and fades itself out and away in weak mode.
/// A single player switches its own step off when its sound has ended.
/// </summary>
[ScriptVisible]
public sealed class SoundPlayer : Component, IStateSerializable
{
    private const float WeakFadePerFrame = 0.03f;

    [ScriptVisible] public AudioSource? audioSource;
    [ScriptVisible] public PlayerMode playerMode;
    [ScriptVisible] public bool isPlayAwake;
    internal bool m_isPlay;
    [ScriptVisible] public float oVolume = 1f;

    // The manager of this player's client, looked up once: the step runs for every playing sound every frame.
    private CSoundsManager? _manager;

    /// <summary>Playing, as far as the player knows: set by <see cref="play"/>, cleared by <see cref="stop"/> or when a single play ends.</summary>
    [ScriptVisible]
    public bool isPlay => m_isPlay;

    /// <summary>The clip's name, or empty text without a clip.</summary>
    [ScriptVisible]
    public string clipName => audioSource?.Clip?.Name ?? "";

    [ScriptVisible]
    public void play()
    {
        if (audioSource is null) return;
        if (GlobalPath.package_type == (int)PACKAGE_TYPE.IOS_L && !GlobalPath.isRelease) return;
        var manager = Manager;
        if (manager is not null)
        {
            if (manager.musicOff && SoundNames.IsMusic(clipName)) return;
            if (manager.soundOff && !SoundNames.IsMusic(GameObject.Name)) return;
        }
        Enabled = true;
        audioSource.Play();
        m_isPlay = true;
    }

    [ScriptVisible]
    public void stop()
    {
        m_isPlay = false;
        audioSource?.Stop();
        // Enabled again so that the step runs and follows the switches.
        if (!Enabled) Enabled = true;
    }

    [ScriptVisible]
    public void setVolume(float _value)
    {
        if (audioSource is not null) audioSource.Volume = _value;
    }

    [ScriptVisible]
    public void setMode(PlayerMode _mode)
    {
        playerMode = _mode;
        if (audioSource is not null) audioSource.Loop = _mode == PlayerMode.LOOP;
    }

    private CSoundsManager? Manager => _manager is { IsAlive: true } known ? known : _manager = CSoundsManager.Existing;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSource.Loop = playerMode == PlayerMode.LOOP;
        if (isPlayAwake) audioSource.Play();
        oVolume = audioSource.Volume;
    }

    protected override void Start()
    {
        if (CSoundsManager.soundRoot is { IsAlive: true } root && Transform.Parent != root.Transform) Transform.SetParent(root.Transform, false);
    }

    protected override void Update()
    {
        if (audioSource is null) return;
        if (playerMode == PlayerMode.ONCE && !audioSource.IsPlaying)
        {
            m_isPlay = false;
            Enabled = false;
        }
        var manager = Manager;
        if (manager is { isWeak: true })
        {
            if (audioSource.Volume > 0f) audioSource.Volume -= WeakFadePerFrame;
            else manager.RemoveFaded(this);
            return;
        }
        audioSource.Volume = oVolume * (manager?.gVolume ?? 1f);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("playerMode", (int)playerMode);
        writer.Write("isPlayAwake", isPlayAwake);
    }

    public void ReadState(StateReader reader)
    {
        playerMode = reader.ReadInt("playerMode") == (int)PlayerMode.LOOP ? PlayerMode.LOOP : PlayerMode.ONCE;
        isPlayAwake = reader.ReadBool("isPlayAwake");
    }

    protected override void OnCopied(CloneMap map)
    {
        audioSource = null;
        _manager = null;
    }
}
