using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;

namespace Keel.Host.Effects;

/// <summary>
/// Replays one named effect on each registered character at a shared interval (a recurring aura
/// or shadow), at the character's root and forced past the show limits. It steps only while at
/// least one character is registered.
/// </summary>
[ScriptVisible]
public sealed class CBeastShadowManager : Component
{
    private static readonly SessionSlot<CBeastShadowManager> Instance = new();

    public CAvatarManager? m_avaMgr;
    [ScriptVisible] public float m_time;
    [ScriptVisible] public bool bPlay;
    public readonly Dictionary<ulong, Effectdata> m_dicEffectData = new();
    public readonly List<ulong> m_listKey = new();

    /// <summary>One registered character: its effect and the seconds left before the next play.</summary>
    public sealed class Effectdata
    {
        public ulong uid;
        public CAvatar? cava;
        public string effectName = "";
        public float time;
    }

    /// <summary>The manager, made on the main camera's object on first use; null while there is no main camera.</summary>
    [ScriptVisible]
    public static CBeastShadowManager? GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        if (CCameraControl.GetInstance() is not { IsAlive: true, mainCamera: { IsAlive: true } camera }) return null;
        var manager = camera.GameObject.AddComponent<CBeastShadowManager>();
        HostSession.Current.Set(Instance, manager);
        manager.Init();
        manager.Enabled = false;
        return manager;
    }

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    [ScriptVisible]
    public void Init() => m_avaMgr = CAvatarManager.GetInstance();

    /// <summary>Registers (or replaces) the recurring effect of a character; every entry then replays at this interval.</summary>
    [ScriptVisible]
    public void PlayRoleEffect(ulong pUid, string pStrName, float pTime)
    {
        if (pUid == 0 || string.IsNullOrEmpty(pStrName)) return;
        if ((m_avaMgr ??= CAvatarManager.GetInstance()).GetCAvatar(pUid) is not { IsAlive: true } avatar || Root(avatar) is null) return;
        m_dicEffectData[pUid] = new Effectdata { uid = pUid, cava = avatar, effectName = pStrName, time = pTime };
        if (!m_listKey.Contains(pUid)) m_listKey.Add(pUid);
        m_time = pTime;
        Enabled = true;
    }

    [ScriptVisible]
    public void RomoveEffectById(ulong pUid)
    {
        m_dicEffectData.Remove(pUid);
        m_listKey.Remove(pUid);
    }

    [ScriptVisible]
    public void RemoveAllEffect()
    {
        m_dicEffectData.Clear();
        m_listKey.Clear();
        Enabled = false;
    }

    protected override void Update()
    {
        if (m_listKey.Count == 0)
        {
            Enabled = false;
            return;
        }
        var dt = Time.DeltaTime;
        for (var i = 0; i < m_listKey.Count; i++)
        {
            var entry = m_dicEffectData[m_listKey[i]];
            entry.time -= dt;
            if (entry.time >= 0f) continue;
            entry.time = m_time;
            // Entries stay when their character leaves (the scripts remove them); a gone character gets nothing.
            if (entry.cava is not { IsAlive: true } avatar || Root(avatar) is not { } root) continue;
            CEfxManager.GetInstance()?.GetEffect(entry.effectName, root, true)?.Play();
        }
    }

    private static Transform? Root(CAvatar avatar) => avatar.m_transform is { IsAlive: true } root ? root : avatar.Transform;
}
