using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Effects;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Audio;

/// <summary>
/// Plays the game's sounds and music by name. One registered player per name, loaded from its
/// bundle on first play; scene sounds ("wav_sce_") overlap through clones of their object; the
/// last music ("wav_m_") played is the current music. The global switches: music off, sound
/// effects off, a global volume, and weak mode, in which every playing sound fades out and goes.
/// A singleton on the main camera's object, with no step of its own: the players step.
/// </summary>
[ScriptVisible]
public sealed partial class CSoundsManager : Component
{
    private static readonly SessionSlot<SoundsState> Slot = new();

    [ScriptVisible] public bool musicOff;
    [ScriptVisible] public bool soundOff;
    [ScriptVisible] public bool isWeak;
    [ScriptVisible] public float gVolume = 1f;
    public readonly Dictionary<string, SoundPlayer> m_dicAudio = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<GameObject>> multiSoundPool = new(StringComparer.Ordinal);
    [ScriptVisible] public SoundPlayer? m_curBGMusic;
    [ScriptVisible] public string notifyLuaEventID = "SOUND_NOTIFY";
    public readonly List<GameObject> gos = new();

    private readonly List<string> _names = new();
    private EVENT_ELEMENT? _loaded;

    /// <summary>The one instance of this client, or null before the first <see cref="GetInstance"/>.</summary>
    [ScriptVisible]
    public static CSoundsManager? m_instance => Existing;

    /// <summary>The parent of every sound object.</summary>
    [ScriptVisible]
    public static GameObject? soundRoot
    {
        get => HostSession.Current.Get(Slot)?.SoundRoot;
        set => S.SoundRoot = value;
    }

    internal static CSoundsManager? Existing => HostSession.Current.Get(Slot)?.Manager is { IsAlive: true } manager ? manager : null;

    private static SoundsState S => HostSession.Current.GetOrCreate(Slot, static () => new SoundsState());

    /// <summary>On first call takes the sound root from the camera controller and adds the manager to the main camera's object.</summary>
    [ScriptVisible]
    public static CSoundsManager GetInstance()
    {
        if (Existing is { } existing) return existing;
        SoundAssets.Register();
        var state = S;
        var camera = CCameraControl.GetInstance();
        state.SoundRoot = camera?.soundRoot ?? state.SoundRoot;
        var host = camera?.GameObject ?? MainCamera.FindOrCreate();
        var manager = host.GetComponent<CSoundsManager>() ?? host.AddComponent<CSoundsManager>();
        manager.SetStepping(false);
        state.Manager = manager;
        // Effect timelines play and stop their sounds through this client's manager.
        var links = EffectLinks.Current;
        links.PlaySound ??= static name => GetInstance().PlaySound(name);
        links.StopSound ??= static name => GetInstance().StopSound(name);
        return manager;
    }

    /// <summary>Forgets the instance (its object stays).</summary>
    public static void RemoveInstance()
    {
        if (HostSession.Current.Get(Slot) is { } state) state.Manager = null;
    }

    /// <summary>
    /// Plays a sound by name: a registered one at once (a scene sound that is playing gets an extra
    /// copy), an unknown one once its bundle has loaded. Nothing for no name, nor for anything but
    /// music while sound effects are off.
    /// </summary>
    [ScriptVisible]
    public void PlaySound(string? name)
    {
        if (SoundNames.IsNone(name) || (soundOff && !SoundNames.IsMusic(name))) return;
        if (m_dicAudio.TryGetValue(name!, out var player))
        {
            if (player.IsAlive)
            {
                if (player.isPlay && SoundNames.IsScene(name)) PlayMultiSound(name!, player);
                else player.play();
                TakeAsMusic(name!, player);
                return;
            }
            // Its object was destroyed behind the manager's back (a scene change, ClearWavGameObject): load it again.
            m_dicAudio.Remove(name!);
        }
        if (CLoaderMgr.GetInstance() is not { } loader)
        {
            DB.LogError("CSoundsManager: no bundle loader, so the sound " + name + " cannot load.");
            return;
        }
        loader.LoadAsync(name!, _loaded ??= OnLoaded, ASSET_TYPE.GO, null);
    }

    /// <summary>Stops the registered player of the name; no name and unknown names are ignored.</summary>
    [ScriptVisible]
    public void StopSound(string? name)
    {
        if (SoundNames.IsNone(name)) return;
        if (m_dicAudio.TryGetValue(name!, out var player) && player.IsAlive) player.stop();
    }

    /// <summary>Destroys the registered player's object and forgets it.</summary>
    [ScriptVisible]
    public void RemoveSound(string? name)
    {
        if (SoundNames.IsNone(name) || !m_dicAudio.Remove(name!, out var player)) return;
        if (ReferenceEquals(m_curBGMusic, player)) m_curBGMusic = null;
        if (player.IsAlive) EngineObject.Destroy(player.GameObject);
    }

    [ScriptVisible]
    public void SetSoundVolume(string? name, float value)
    {
        if (GetSound(name) is { } player) player.setVolume(value);
    }

    /// <summary>The registered player of the name, or null.</summary>
    public SoundPlayer? GetSound(string? name) =>
        !SoundNames.IsNone(name) && m_dicAudio.TryGetValue(name!, out var player) && player.IsAlive ? player : null;

    [ScriptVisible]
    public bool GetPlayStatus(string? name) => GetSound(name)?.isPlay ?? false;

    /// <summary>Removes every registered player that is playing.</summary>
    public void Release()
    {
        _names.Clear();
        foreach (var (name, player) in m_dicAudio)
            if (player.IsAlive && player.isPlay) _names.Add(name);
        foreach (var name in _names) RemoveSound(name);
        _names.Clear();
    }

    /// <summary>Forgets every registered player and every clone; the objects are not destroyed.</summary>
    [ScriptVisible]
    public void Clear()
    {
        m_dicAudio.Clear();
        multiSoundPool.Clear();
    }

    [ScriptVisible]
    public void StopAll()
    {
        foreach (var player in m_dicAudio.Values)
            if (player.IsAlive) player.stop();
    }

    /// <summary>Stops every registered player but the current music.</summary>
    [ScriptVisible]
    public void StopAllSound()
    {
        var music = m_curBGMusic is { IsAlive: true } current ? current.clipName : null;
        foreach (var (name, player) in m_dicAudio)
            if (name != music && player.IsAlive) player.stop();
    }

    /// <summary>Plays the current music again.</summary>
    [ScriptVisible]
    public void RePlay()
    {
        if (m_curBGMusic is { IsAlive: true } music) music.play();
    }

    [ScriptVisible]
    public void StopMusic()
    {
        if (m_curBGMusic is { IsAlive: true } music) music.stop();
    }

    [ScriptVisible]
    public void SetSoundWeak(bool isWeak) => this.isWeak = isWeak;
}
