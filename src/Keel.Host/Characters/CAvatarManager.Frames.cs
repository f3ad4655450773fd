using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Session;

namespace Keel.Host.Characters;

// The per-frame budget: one creation and one recycling per pass, all queued orders, five culling checks.
public sealed partial class CAvatarManager
{
    private const int CullChecksPerFrame = 5;

    /// <summary>Every frame: one creation, all queued movement orders, one recycling.</summary>
    public void OnUpdate()
    {
        if (!m_isCreatedMyself) return;
        UpdateCreate();
        UpdateMove();
        UpdateRemove();
    }

    /// <summary>After every frame: one more creation and recycling, then five culling checks.</summary>
    public void OnLateUpdate()
    {
        if (!m_isCreatedMyself) return;
        UpdateCreate();
        UpdateRemove();
        UpdateStaticAvatarVisible();
    }

    public void UpdateCreate()
    {
        if (m_listCreate.Count == 0) return;
        var request = m_listCreate[0];
        LoadAvatar(request);
        // The load may have queued or removed requests itself: drop this one by identity.
        var at = m_listCreate.IndexOf(request);
        if (at >= 0) m_listCreate.RemoveAt(at);
    }

    /// <summary>Hands every queued order, in order, to its avatar's mover, and frees the records.</summary>
    public void UpdateMove()
    {
        for (var i = 0; i < m_listMove.Count; i++)
        {
            var order = m_listMove[i];
            if (m_dicAvatar.TryGetValue(order.uid, out var avatar)) avatar.moveMotion.SetMotionData(order);
            m_listFreeMove.Add(order);
        }
        m_listMove.Clear();
    }

    public void UpdateRemove()
    {
        if (m_listRemove.Count == 0) return;
        var avatar = m_listRemove[^1];
        m_listRemove.RemoveAt(m_listRemove.Count - 1);
        if (!avatar.IsAlive) return;
        if (avatar.m_type == 2) avatar.ResetMonsterDieEffect();
        ClearEffect(avatar.GameObject);
        avatar.moveMotion.reset();
        avatar.OnVisible = false;
        CAssetPool.GetInstance().RecycleGO(avatar.GameObject.Name, avatar);
    }

    public void UpdateStaticAvatarVisible()
    {
        if (!m_isCreatedMyself || m_listStaticAvatarUid.Count == 0) return;
        for (var i = 0; i < CullChecksPerFrame; i++) CheckStaticAvatarVisible();
    }

    public void CheckStaticAvatarVisible()
    {
        m_checkIndex++;
        if (m_checkIndex >= m_listStaticAvatarUid.Count) m_checkIndex = 0;
        var uid = m_listStaticAvatarUid[m_checkIndex];
        if (!m_dicAvatar.TryGetValue(uid, out var avatar)) return;
        if ((m_cameraCtrl is { IsAlive: true } taken ? taken : CCameraControl.GetInstance()) is { IsFollow: true } camera)
        {
            var visible = m_myself is { IsAlive: true } self && HorizontalDistance(avatar, self) <= camera.ActiveDistance
                && IsInView(avatar.GetMoveTransform()!.Position);
            avatar.mIsVisible = visible;
            if (avatar.Enabled != visible) avatar.OnVisible = visible;
            var links = CharacterLinks.Current;
            if (visible) links.AddHeadUI?.Invoke(uid);
            else links.DelHeadUI?.Invoke(uid);
            return;
        }
        if (!avatar.mIsVisible) avatar.OnVisible = true;
    }

    /// <summary>In the main camera's viewport; depth is not tested.</summary>
    public bool IsInView(Vector3 worldPos)
    {
        if (Keel.Engine.Camera.Main is not { } camera) return false;
        var viewport = camera.WorldToViewportPoint(worldPos);
        return viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
    }

    public CMoveData GetFreeMoveData()
    {
        if (m_listFreeMove.Count == 0) return new CMoveData();
        var last = m_listFreeMove[^1];
        m_listFreeMove.RemoveAt(m_listFreeMove.Count - 1);
        return last;
    }

    public void ClearEffect(GameObject pGo) => CharacterLinks.Current.RecycleEffects?.Invoke(pGo);

    /// <summary>Keeps the first avatar of a uid; a second instance goes straight back to the pool.</summary>
    public void RegisterAvatar(ulong uid, CAvatar cavatar)
    {
        if (m_dicAvatar.TryGetValue(uid, out var known))
        {
            if (ReferenceEquals(known, cavatar)) return;
            ClearEffect(cavatar.GameObject);
            cavatar.OnVisible = false;
            CAssetPool.GetInstance().RecycleGO(cavatar.GameObject.Name, cavatar);
            return;
        }
        m_dicAvatar[uid] = cavatar;
        cavatar.avatarUid = uid;
    }

    /// <summary>A pooled instance is placed and announced at once; otherwise the asset loads and <see cref="LoadFinish"/> follows.</summary>
    public void LoadAvatar(CAvatarInitData pData)
    {
        var name = pData.assetName ?? "";
        if (CAssetPool.GetInstance().GetGO(name) is not { } instance)
        {
            if (Loader() is { } loader) loader.LoadAsync(name, _loadFinish, ASSET_TYPE.GO, pData);
            else DB.LogError("CAvatarManager.LoadAvatar(); no bundle loader for " + name);
            return;
        }
        if (pData.isUI) return;
        var avatar = instance.GetComponent<CAvatar>() ?? instance.AddComponent<CAvatar>();
        if (!avatar.Enabled) avatar.OnVisible = true;
        RegisterAvatar(pData.uid, avatar);
        var owner = Loader();
        var info = owner?.GetFreeAssetInfo() ?? new CLoaderInfo();
        info.param = pData;
        info.data = instance;
        Place(avatar, pData);
        avatar.m_type = pData.avaType;
        if (CAvatar.FadesIn(avatar.m_type)) avatar.SetAlphaTo(0f, 1f, 40);
        if (pData.isInitCapsule >= 0) avatar.InitCapsuleController(pData.isInitCapsule);
        ScriptCalls.Call(m_funNameCreate, [info, avatar]);
        owner?.RecycleAssetInfo(info);
    }

    /// <summary>The loader taken at creation; one made later (the start-up may bring it after the registry) is taken when that one is missing.</summary>
    private CLoaderMgr? Loader() => m_cloaderMgr is { IsAlive: true } taken ? taken : CLoaderMgr.GetInstance();

    /// <summary>The loader's callback: register, place and announce a freshly loaded character (kind and fade are the scripts' to set).</summary>
    public void LoadFinish(object? e)
    {
        if (e is not CLoaderInfo { data: GameObject go, param: CAvatarInitData data } info) return;
        var avatar = go.GetComponent<CAvatar>() ?? go.AddComponent<CAvatar>();
        if (!data.isUI)
        {
            RegisterAvatar(data.uid, avatar);
            Place(avatar, data);
            if (data.isInitCapsule >= 0) avatar.InitCapsuleController(data.isInitCapsule);
            go.Layer = Layers.NameToLayer(GlobalPath.Layer_Avatar);
        }
        ScriptCalls.Call(m_funNameLoadFinished, info);
    }

    private static void Place(CAvatar avatar, CAvatarInitData data) =>
        avatar.Transform.Position = new Vector3(data.posX, CSceneManager.GetSceneY(data.posX, data.posZ), data.posZ);
}
