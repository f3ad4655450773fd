using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// The head plates of the visible characters, keyed by uid: made from the scripts' template,
/// pooled when their character leaves view (the most recently freed is reused first, never
/// destroyed), and placed over the heads once a frame after the camera moved. Scripts fill a
/// plate when "ava_ui.CreatedUI" tells them it is attached.
/// </summary>
[ScriptVisible]
public sealed class CAvatarHeadUIManager : Component
{
    public const string CreatedUIFunction = "ava_ui.CreatedUI";
    public const string PlateNamePrefix = "ui_headUI_";
    private const float HeadLift = 0.5f;
    // How far outside the picture (in viewport widths and heights) a head may be and keep its plate shown.
    private const float OffViewMargin = 0.1f;

    private static readonly SessionSlot<CAvatarHeadUIManager> Instance = new();

    /// <summary>One plate and the character it follows (none while it waits in the pool).</summary>
    [ScriptVisible]
    public sealed class HeadData
    {
        [ScriptVisible] public ulong uid;
        [ScriptVisible] public CAvatarHead? comp;
        [ScriptVisible] public CAvatar? cava;
    }

    [ScriptVisible] public EngineCamera? mainCamera;
    [ScriptVisible] public EngineCamera? uiCamera;
    [ScriptVisible] public Transform? m_uiGame;
    [ScriptVisible] public GameObject? m_cloneGo;
    public CAvatarManager? m_avaMgr;
    public Dictionary<ulong, HeadData> m_dicHeadData = new();
    public List<ulong> m_listKey = new();
    public List<HeadData> m_listFreeHD = new();
    [ScriptVisible] public bool m_isSetSelfDepth;

    /// <summary>The manager, made on the camera control's game container the first time it is asked for; none without a camera control.</summary>
    [ScriptVisible]
    public static CAvatarHeadUIManager? GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        if (CCameraControl.GetInstance() is not { IsAlive: true, uiGame: { } game } control) return null;
        var manager = game.AddComponent<CAvatarHeadUIManager>();
        manager.mainCamera = control.mainCamera;
        manager.uiCamera = control.uiCamera;
        manager.m_uiGame = game.Transform;
        manager.Init();
        return HostSession.Current.Set(Instance, manager);
    }

    /// <summary>The manager if one was made; the camera's after-frame step asks without making one.</summary>
    public static CAvatarHeadUIManager? Existing =>
        HostSession.HasCurrent && HostSession.Current.Get(Instance) is { IsAlive: true } manager ? manager : null;

    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Takes the avatar registry and lets its visibility checks attach and detach plates.</summary>
    public void Init()
    {
        m_avaMgr = CAvatarManager.GetInstance();
        m_dicHeadData = new Dictionary<ulong, HeadData>();
        m_listKey = new List<ulong>();
        m_listFreeHD = new List<HeadData>();
        var links = CharacterLinks.Current;
        links.AddHeadUI = AddHeadUI;
        links.DelHeadUI = DelHeadUI;
    }

    /// <summary>The plate template; it starts without a drop marker, which only the scripts set, and without a panel of its own.</summary>
    [ScriptVisible]
    public void AddHeadUIClone(GameObject? pGo)
    {
        m_cloneGo = pGo;
        if (pGo is null) return;
        // Plates draw in the game container's panel, so that all of them batch into a few draw calls: a panel
        // the template picked up where it woke (outside the UI) is dropped.
        if (pGo.GetComponent<UIPanel>() is { } own) EngineObject.DestroyImmediate(own);
        var head = pGo.GetComponent<CAvatarHead>() ?? pGo.AddComponent<CAvatarHead>();
        head.Bind();
        head.Reset();
        head.VisibleDrop(false);
    }

    /// <summary>Attaches a plate (from the pool, else a new one) to a registered character and tells the scripts.</summary>
    [ScriptVisible]
    public void AddHeadUI(ulong pUid)
    {
        if (m_dicHeadData.ContainsKey(pUid) || m_cloneGo is not { IsAlive: true } template) return;
        if (m_avaMgr?.GetCAvatar(pUid) is not { IsAlive: true } avatar || avatar.m_transform is null) return;
        HeadData data;
        if (m_listFreeHD.Count == 0)
        {
            // Made under the game container before it wakes, so its widgets join the container's panel.
            var plate = EngineObject.Instantiate(template, m_uiGame);
            if (!plate.ActiveSelf) plate.SetActive(true);
            var head = plate.GetComponent<CAvatarHead>() ?? plate.AddComponent<CAvatarHead>();
            head.Bind();
            data = new HeadData { comp = head };
            head.SetParentHandler(m_uiGame);
            if (!m_isSetSelfDepth && m_avaMgr.GetMyself() is { } self && self.avatarUid == pUid)
            {
                m_isSetSelfDepth = true;
                head.SetSelfDepth();
            }
        }
        else
        {
            data = m_listFreeHD[^1];
            m_listFreeHD.RemoveAt(m_listFreeHD.Count - 1);
        }
        data.comp!.GameObject.Name = PlateNamePrefix + pUid;
        data.uid = pUid;
        data.cava = avatar;
        m_dicHeadData[pUid] = data;
        m_listKey.Add(pUid);
        ScriptCalls.Call(CreatedUIFunction, [pUid, data.comp]);
    }

    /// <summary>Resets the character's plate and puts it in the pool.</summary>
    [ScriptVisible]
    public void DelHeadUI(ulong pUid)
    {
        if (!m_dicHeadData.Remove(pUid, out var data)) return;
        data.comp?.Reset();
        data.cava = null;
        m_listFreeHD.Add(data);
        m_listKey.Remove(pUid);
    }

    [ScriptVisible]
    public bool CheckUI(ulong uid) => m_dicHeadData.ContainsKey(uid);

    [ScriptVisible]
    public CAvatarHead? GetUIComp(ulong pUid) => m_dicHeadData.TryGetValue(pUid, out var data) ? data.comp : null;

    /// <summary>Forgets every plate; the plate objects stay where they are.</summary>
    [ScriptVisible]
    public void ClearAll()
    {
        m_dicHeadData.Clear();
        m_listKey.Clear();
        m_listFreeHD.Clear();
    }

    /// <summary>Puts every plate over its character's head, in the order they were attached; runs after the camera moved.</summary>
    public void OnLateUpdate()
    {
        if (mainCamera is not { IsAlive: true } main || uiCamera is not { IsAlive: true } ui) return;
        // Plates stay on their container's plane: on the UI camera's own plane they would be culled with it.
        var plane = m_uiGame is { IsAlive: true } game ? game.Position.Z : ui.Transform.Position.Z;
        for (var i = 0; i < m_listKey.Count; i++)
        {
            if (!m_dicHeadData.TryGetValue(m_listKey[i], out var data)) continue;
            if (data.cava is not { IsAlive: true } avatar || avatar.GetMoveTransform() is not { IsAlive: true } moving) continue;
            if (data.comp is not { IsAlive: true } head) continue;
            var feet = moving.Position;
            var headY = (avatar.headTransform is { IsAlive: true } top ? top : moving).Position.Y;
            var view = main.WorldToViewportPoint(new Vector3(feet.X, headY + HeadLift, feet.Z));
            // A head behind the camera would project mirrored onto the screen, and one far outside the
            // picture only costs its panel: their plates wait, hidden, until the head comes into view.
            var inView = view.Z > main.NearClipPlane && view.X > -OffViewMargin && view.X < 1f + OffViewMargin && view.Y > -OffViewMargin && view.Y < 1f + OffViewMargin;
            if (head.GameObject.ActiveSelf != inView) head.GameObject.SetActive(inView);
            if (!inView) continue;
            var screen = main.ViewportToScreenPoint(view);
            var point = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            head.Transform.Position = point with { Z = plane };
        }
    }

    protected override void OnDestroy() => HostSession.Forget(Instance, this);
}
