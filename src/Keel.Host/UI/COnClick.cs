using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Input;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>
/// Watches the whole screen after every frame: reports each touch-down and touch-up to the scripts
/// (in UI-root coordinates) and, when a tap ends that was neither a camera or joystick drag nor a
/// press on the UI, picks the world under it: the ground ("Map") calls
/// "battle_skill.CheckClickAcceleRate", a character queues "AVATAR_SELECT" with its uid.
/// </summary>
[ScriptVisible]
public sealed class COnClick : Component
{
    public const string EVENT_CLICK_MAP = "battle_skill.CheckClickAcceleRate";
    public const string EVENT_AVATAR_SELECT = "AVATAR_SELECT";
    public const string EVENT_SCREEN_TOUCH = "screen_touch.Touch";
    public const string EVENT_SCREEN_TOUCH_RELASE = "screen_touch.TouchRelease";
    private const float PickDistance = 100f;

    private static readonly SessionSlot<COnClick> m_Instance = new();

    internal bool m_pressUI;
    internal RaycastHit m_rayHit;
    internal int layerMap;

    /// <summary>The instance, made (switched off) on the main camera's object on first request.</summary>
    [ScriptVisible]
    public static COnClick GetInstance()
    {
        if (HostSession.Current.Get(m_Instance) is { IsAlive: true } existing) return existing;
        var made = MainCamera.FindOrCreate().AddComponent<COnClick>();
        HostSession.Current.Set(m_Instance, made);
        return made;
    }

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(m_Instance);

    [ScriptVisible]
    public void SetActive(bool pBool) => Enabled = pBool;

    [ScriptVisible]
    public void SetPressUI(bool flag) => m_pressUI = flag;

    [ScriptVisible]
    public bool GetPressUI() => m_pressUI;

    /// <summary>The last world hit of a pick, for the handlers of "battle_skill.CheckClickAcceleRate".</summary>
    [ScriptVisible]
    public CRayHit GetRayHit() => CRayHit.From(m_rayHit);

    protected override void Awake()
    {
        if (HostSession.Current.Get(m_Instance) is not { IsAlive: true }) HostSession.Current.Set(m_Instance, this);
        Enabled = false;
        layerMap = Layers.NameToLayer(GlobalPath.Layer_Map);
    }

    protected override void OnDestroy() => HostSession.Forget(m_Instance, this);

    protected override void LateUpdate()
    {
        if (CInputMotion.DeviceInputDown(0))
        {
            // A press that landed on a widget ends as a UI press, not as a tap on the world.
            if (UICamera.currentCamera?.pressedObject is not null) m_pressUI = true;
            SendScreenInputPosition(EVENT_SCREEN_TOUCH, CInputMotion.TouchPosition0);
        }
        else if (CInputMotion.DeviceInputUp(0))
        {
            var position = CInputMotion.TouchPosition0;
            SendScreenInputPosition(EVENT_SCREEN_TOUCH_RELASE, position);
            var camera = CCameraControl.GetInstance();
            if (camera is not null && (camera.CamMove || camera.JoyMove)) camera.ResetHandleMouseAndTouch();
            else if (m_pressUI) m_pressUI = false;
            else UpdateInput(position);
        }
    }

    /// <summary>Reports a screen point to a script function as UI-root coordinates (x, y, 0); nothing without a UI root.</summary>
    [ScriptVisible]
    public void SendScreenInputPosition(string eventID, Vector3 pInputPos)
    {
        if (CMonUIManager.GetInstance().GetUIRootTrans() is not { IsAlive: true } root) return;
        if ((CCameraControl.GetInstance()?.uiCamera ?? UICamera.currentCamera?.cachedCamera) is not { } uiCamera) return;
        var local = root.InverseTransformPoint(uiCamera.ScreenToWorldPoint(new Vector3(pInputPos.X, pInputPos.Y, 0f)));
        CLuaManager.GetInstance()?.CallFunctionOne(eventID, local.X, local.Y, 0f);
    }

    /// <summary>Picks the world under a screen point: the ground or a character.</summary>
    [ScriptVisible]
    public void UpdateInput(Vector3 pInputPos)
    {
        if (!WorldPicker.Pick(new Vector2(pInputPos.X, pInputPos.Y), PickDistance, out var hit)) return;
        m_rayHit = hit;
        if (hit.Collider is not { } collider) return;
        var lua = CLuaManager.GetInstance();
        if (collider.GameObject.Layer == layerMap)
        {
            lua?.CallFunction(EVENT_CLICK_MAP, null);
            return;
        }
        if (collider.GameObject.GetComponentInParent<CAvatar>() is { avatarUid: not 0 } avatar) lua?.CallLuaFunc(EVENT_AVATAR_SELECT, avatar.avatarUid);
    }
}
