using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>
/// The registry of the characters in the scene, by the uid the scripts give them. It creates them
/// (one request per update pass, from the pool or a load), hands queued movement orders to their
/// movers, gives removed ones back to the pool (one per pass) and culls the static ones five a
/// frame. Nothing per frame runs before the player's own character is set.
/// </summary>
[ScriptVisible]
public sealed partial class CAvatarManager
{
    private static readonly SessionSlot<CAvatarManager> Instance = new();

    [ScriptVisible] public Dictionary<ulong, CAvatar> m_dicAvatar = new();
    [ScriptVisible] public bool m_isCreatedMyself;
    [ScriptVisible] public bool m_isHasPet;
    public readonly string m_funNameLoadFinished = ScriptEntryPoints.LoadAvatarFinished;
    public readonly string m_funNameCreate = ScriptEntryPoints.CreateAvatar;
    public readonly string m_appearanceFinish = ScriptEntryPoints.UpdateAppearanceFinish;
    public readonly List<CAvatar> m_listRemove = new();
    public readonly List<CMoveData> m_listMove = new();
    public readonly List<CMoveData> m_listFreeMove = new();
    public readonly List<CAvatarInitData> m_listCreate = new();
    public readonly List<ulong> m_listStaticAvatarUid = new();
    private CAvatar? m_myself;
    private CAvatar? m_mypet;
    public int m_checkIndex = -1;
    private Vector3 m_movePos;
    private readonly CLoaderMgr? m_cloaderMgr;
    private readonly CCameraControl? m_cameraCtrl;
    private readonly EVENT_ELEMENT _loadFinish;
    private readonly List<ulong> _uids = new();

    private CAvatarManager()
    {
        CharacterAssets.Register();
        m_cloaderMgr = CLoaderMgr.GetInstance();
        m_cameraCtrl = CCameraControl.GetInstance();
        _loadFinish = LoadFinish;
    }

    /// <summary>The singleton; the loader and the camera controller are taken once, when it is made.</summary>
    [ScriptVisible]
    public static CAvatarManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CAvatarManager());

    /// <summary>The singleton if one was made; frame pumps check it without making one.</summary>
    public static CAvatarManager? Existing => HostSession.HasCurrent ? HostSession.Current.Get(Instance) : null;

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    [ScriptVisible]
    public void SetMyself(CAvatar? avatar)
    {
        m_myself = avatar;
        m_isCreatedMyself = true;
        CharacterLinks.Current.EnableHeadUI?.Invoke(true);
    }

    [ScriptVisible]
    public CAvatar? GetMyself() => m_myself;

    [ScriptVisible]
    public CAvatar? GetMyPet() => m_mypet;

    [ScriptVisible]
    public void SetMyPet(CAvatar? avatar)
    {
        m_mypet = avatar;
        m_isHasPet = avatar is not null;
    }

    [ScriptVisible]
    public bool ExistCAvatar(ulong pUid) => pUid != 0 && m_dicAvatar.ContainsKey(pUid);

    [ScriptVisible]
    public CAvatar? GetCAvatar(ulong pID) => m_dicAvatar.GetValueOrDefault(pID);

    [ScriptVisible]
    public void CreateAvatar(CAvatarInitData pData) => m_listCreate.Add(pData);

    /// <summary>The player's own character loads at once, without waiting in the queue.</summary>
    [ScriptVisible]
    public void CreateMyself(CAvatarInitData pData)
    {
        pData.isMyself = true;
        LoadAvatar(pData);
    }

    /// <summary>Queues an order to run to (x, z); the avatar must be registered. A move transform at height 0 or below takes the ground's height.</summary>
    [ScriptVisible]
    public void MoveAvatar(ulong pUid, float pX, float pZ, string? pAction)
    {
        if (GetCAvatar(pUid)?.GetMoveTransform() is not { } moving)
        {
            DB.LogError("CAvatarManager.MoveAvatar(); no avatar " + pUid);
            return;
        }
        var y = moving.Position.Y;
        if (y <= 0f) y = CSceneManager.GetSceneY(pX, pZ);
        m_movePos = new Vector3(pX, y, pZ);
        var order = GetFreeMoveData();
        order.SetData(pUid, m_movePos, pAction);
        m_listMove.Add(order);
    }

    /// <summary>Unregisters an avatar (its object is recycled over the next passes) or cancels its first queued creation.</summary>
    [ScriptVisible]
    public void RemoveAvatar(ulong pUid)
    {
        if (m_dicAvatar.Remove(pUid, out var avatar))
        {
            if (avatar.IsAlive) m_listRemove.Add(avatar);
            CharacterLinks.Current.DelHeadUI?.Invoke(pUid);
            return;
        }
        for (var i = 0; i < m_listCreate.Count; i++)
        {
            if (m_listCreate[i].uid != pUid) continue;
            m_listCreate.RemoveAt(i);
            return;
        }
    }

    /// <summary>Removes everyone but the player, its mount, wing and holy models; with <paramref name="boo"/> they are all back in the pool on return.</summary>
    [ScriptVisible]
    public void ClearAvatars(bool boo)
    {
        if (m_myself is null) return;
        m_listCreate.Clear();
        m_listStaticAvatarUid.Clear();
        var keep0 = m_myself.avatarUid;
        var keep1 = m_myself.horseUid;
        var keep2 = m_myself.wingUid;
        var keep3 = m_myself.holyUid;
        foreach (var uid in Snapshot())
            if (uid != keep0 && uid != keep1 && uid != keep2 && uid != keep3) RemoveAvatar(uid);
        if (!boo) return;
        while (m_listRemove.Count > 0) UpdateRemove();
    }

    [ScriptVisible]
    public void ClearAllAvatarsImmediate()
    {
        foreach (var uid in Snapshot())
        {
            RemoveAvatar(uid);
            UpdateRemove();
        }
        m_myself = null;
    }

    [ScriptVisible]
    public void ClearMyself()
    {
        if (m_myself is null) return;
        RemoveAvatar(m_myself.avatarUid);
        m_myself = null;
    }

    [ScriptVisible]
    public void SetElementData(CAvatarPartData pData)
    {
        if (GetCAvatar(pData.avatarID)?.m_partAssemble is { } assemble) assemble.SetData(pData);
    }

    [ScriptVisible]
    public void CreateStaticAvatar(ulong pUid) => m_listStaticAvatarUid.Add(pUid);

    [ScriptVisible]
    public float GetDistance3(ulong uidA, ulong uidB) =>
        GetCAvatar(uidA) is { } a && GetCAvatar(uidB) is { } b ? HorizontalDistance(a, b) : -1f;

    [ScriptVisible]
    public float GetDistance3Self(ulong uid) =>
        GetCAvatar(uid) is { } a && m_myself is { } self ? HorizontalDistance(a, self) : -1f;

    /// <summary>A copy of the avatar's object at the origin, unturned; the player's when the uid is unknown.</summary>
    [ScriptVisible]
    public GameObject? GetAvatarClone(ulong pID)
    {
        var source = GetCAvatar(pID) ?? m_myself;
        if (source is not { IsAlive: true }) return null;
        var copy = EngineObject.Instantiate(source.GameObject);
        copy.Transform.Position = Vector3.Zero;
        copy.Transform.Rotation = Quaternion.Identity;
        return copy;
    }

    /// <summary>A part assembly ended: the scripts hear the uid.</summary>
    [ScriptVisible]
    public void AppearanceFinish(ulong uid) => ScriptCalls.Call(m_appearanceFinish, (object)uid);

    internal static float HorizontalDistance(CAvatar a, CAvatar b) =>
        CMathX.DistanceOfHorizontal(a.GetMoveTransform()!.Position, b.GetMoveTransform()!.Position);

    private List<ulong> Snapshot()
    {
        _uids.Clear();
        foreach (var uid in m_dicAvatar.Keys) _uids.Add(uid);
        return _uids;
    }
}
