using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.UI;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Input;

/// <summary>
/// The on-screen movement joystick: its base shows under the finger when a press starts in the
/// joystick area (the camera control decides), the knob follows the finger up to
/// <see cref="deadZoom"/>, and every pressed frame a target beside the player, turned by the
/// camera's yaw and snapped to 10-degree steps, goes to "lgc_joy_input.UpdateJoyMove". Without a
/// finger on it the arrow keys and WASD steer the same way. On release it hides and sends "JOY_STOP".
/// </summary>
[ScriptVisible]
public sealed partial class CJoySystem : Component, IUIEventReceiver
{
    public const string JoyStopEvent = "JOY_STOP";
    private const float FadeInSeconds = 0.15f;

    private static readonly SessionSlot<CJoySystem> Instance = new();

    [ScriptVisible] public string JOY_MOVE_FUNC = "lgc_joy_input.UpdateJoyMove";
    [ScriptVisible] public GameObject? m_gJoy;
    [ScriptVisible] public GameObject? m_gJoyPoint;
    [ScriptVisible] public float deadZoom = 110f;
    internal Transform? m_joyTF;
    internal Transform? m_joyPointTF;
    internal UISprite? m_joySp;
    internal TweenAlpha? m_tweenAlpha;
    internal Vector3 m_vecMove;
    internal Vector3 m_sourcePos;
    internal bool m_isActive = true;
    internal bool m_isPress;
    internal Vector3 m_tempVecMove;
    internal float m_tempDist;
    internal CLuaManager? m_cLuaMgr;
    internal CAvatarMove? m_moveMotion;
    internal bool isReset;
    internal bool isFirst = true;
    internal Vector3 m_startPos = Vector3.UnitY;
    internal bool m_isKeyBoard;
    internal int m_angle;
    internal int m_sendAngle;

    /// <summary>The first joystick made in this client.</summary>
    [ScriptVisible]
    public static CJoySystem? GetInstance() => HostSession.Current.Get(Instance) is { IsAlive: true } joy ? joy : null;

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Set by the camera control when a joystick press starts moving.</summary>
    [ScriptVisible]
    public bool IsPress
    {
        get => m_isPress;
        set => m_isPress = value;
    }

    /// <summary>Switching it off during a press hides and resets the joystick at once.</summary>
    [ScriptVisible]
    public bool IsActive
    {
        get => m_isActive;
        set
        {
            m_isActive = value;
            if (value) return;
            m_isPress = false;
            if (!isReset) ResetJoy();
        }
    }

    [ScriptVisible]
    public bool IsKeyBoard
    {
        get => m_isKeyBoard;
        set => m_isKeyBoard = value;
    }

    [ScriptVisible]
    public Vector3 VecDriecMove => m_tempVecMove;

    [ScriptVisible]
    public Vector3 VectorMove => m_vecMove;

    /// <summary>
    /// Puts a joystick on a view of the scene's UI: its base (given a fade-in tween) and its knob.
    /// Scenes authored with the joystick in place carry the component already.
    /// </summary>
    [ScriptVisible]
    public static CJoySystem? AddTo(GameObject? pView, GameObject? pBase, GameObject? pKnob)
    {
        if (pView is null || pBase is null || pKnob is null)
        {
            DB.LogError("CJoySystem.AddTo: the joystick's view, base or knob is missing.");
            return null;
        }
        var fade = pBase.GetComponent<TweenAlpha>() ?? pBase.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = FadeInSeconds;
        fade.Enabled = false;
        var joystick = pView.GetComponent<CJoySystem>() ?? pView.AddComponent<CJoySystem>();
        joystick.m_gJoy = pBase;
        joystick.m_gJoyPoint = pKnob;
        return joystick;
    }

    /// <summary>Takes the player's mover; the scripts call it once the player's character exists.</summary>
    [ScriptVisible]
    public void Init() => m_moveMotion = CAvatarManager.GetInstance().GetMyself()?.moveMotion;

    /// <summary>A press on the joystick's own widget.</summary>
    public void OnPress(bool isPressed) => m_isPress = !m_isPress;

    protected override void Awake()
    {
        if (GetInstance() is null) HostSession.Current.Set(Instance, this);
    }

    protected override void Start()
    {
        m_cLuaMgr = CLuaManager.GetInstance();
        m_joyTF = m_gJoy?.Transform;
        m_joyPointTF = m_gJoyPoint?.Transform;
        if (m_joyPointTF is not null && m_joyTF is not null)
        {
            m_joyPointTF.SetParent(m_joyTF, worldPositionStays: false);
            m_joyPointTF.LocalPosition = Vector3.Zero;
            m_joyPointTF.LocalScale = Vector3.One;
        }
        m_joySp = m_gJoy?.GetComponent<UISprite>();
        m_tweenAlpha = m_gJoy?.GetComponent<TweenAlpha>();
        if (m_joyTF is not null && UiCamera() is { } camera)
        {
            m_sourcePos = camera.WorldToScreenPoint(m_joyTF.Position);
            // Only the reference's direction counts; a base at or below the screen's bottom still measures from up.
            if (m_sourcePos.Y > 0f) m_startPos = new Vector3(0f, m_sourcePos.Y, 0f);
        }
    }

    protected override void OnDestroy() => HostSession.Forget(Instance, this);

    protected override void Update()
    {
        if (!m_isActive) return;
        var keys = m_isPress ? null : KeyDirection();
        if (CInputMotion.DeviceInputUp(0))
        {
            m_isPress = false;
        }
        else if (m_isPress)
        {
            isReset = false;
            m_isKeyBoard = false;
            PressedStep(CInputMotion.TouchPosition0);
        }
        else if (keys is { } direction)
        {
            isReset = false;
            m_isKeyBoard = true;
            Steer(direction);
        }
        if (!m_isPress && keys is null && !isReset) ResetJoy();
    }

    /// <summary>The knob follows the finger; from the second pressed frame on the target goes to the scripts.</summary>
    internal void PressedStep(Vector3 p)
    {
        if (isFirst)
        {
            isFirst = false;
            PlaceBase(p);
            return;
        }
        var offset = new Vector2(p.X - m_sourcePos.X, p.Y - m_sourcePos.Y);
        var length = offset.Length();
        var d = length > 0f ? offset / length : Vector2.Zero;
        m_tempDist = MathF.Min(length, deadZoom);
        if (m_joyPointTF is not null) m_joyPointTF.LocalPosition = new Vector3(d * m_tempDist, 0f);
        if (d != Vector2.Zero) Steer(d);
    }

    /// <summary>Turns a screen direction by the camera's yaw, snaps it upward to the next 10 degrees and sends the target beside the player.</summary>
    private void Steer(Vector2 screenDirection)
    {
        var yaw = CCameraControl.GetInstance()?.GetAngleY() ?? 0f;
        var d = Turn(screenDirection, -yaw);
        var angle = CounterClockwiseFromUp(d);
        var whole = (int)MathF.Floor(angle + 0.5f);
        m_angle = whole;
        m_sendAngle = whole;
        var k = whole % 10;
        if (k != 0)
        {
            d = Turn(d, 10 - k);
            m_angle = 10 - k;
            m_sendAngle = whole - k + 10;
        }
        m_tempVecMove = new Vector3(d, 0f);
        m_moveMotion ??= CAvatarManager.Existing?.GetMyself()?.moveMotion;
        if (m_moveMotion?.moveTransform is not { IsAlive: true } mover) return;
        var player = mover.Position;
        m_vecMove = new Vector3(player.X + d.X, player.Y, player.Z + d.Y);
        (m_cLuaMgr ??= CLuaManager.GetInstance())?.CallFunctionOne(JOY_MOVE_FUNC, m_vecMove.X, m_vecMove.Y, m_vecMove.Z);
    }

    private void PlaceBase(Vector3 p)
    {
        if (m_joyTF is null || UiCamera() is not { } camera) return;
        var world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        var local = m_joyTF.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        m_joyTF.LocalPosition = new Vector3(local.X, local.Y, m_joyTF.LocalPosition.Z);
        m_sourcePos = camera.WorldToScreenPoint(m_joyTF.Position);
        if (m_tweenAlpha is { } tween)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        else if (m_joySp is not null)
        {
            m_joySp.alpha = 1f;
        }
    }

    /// <summary>Hidden and at rest: the base transparent, the knob home, "JOY_STOP" to the UI once per release.</summary>
    private void ResetJoy()
    {
        if (m_tweenAlpha is not null) m_tweenAlpha.Enabled = false;
        if (m_joySp is not null) m_joySp.alpha = 0f;
        if (m_joyPointTF is not null) m_joyPointTF.LocalPosition = Vector3.Zero;
        isReset = true;
        isFirst = true;
        m_isKeyBoard = false;
        CMonUIManager.GetInstance().SendEvent(JoyStopEvent, null, "", "");
    }

    /// <summary>The arrow keys' or WASD's direction on the screen, or null when none is held or a text field takes the keys.</summary>
    private static Vector2? KeyDirection()
    {
        var input = Keel.Engine.Engine.Current.Input;
        var keys = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (keys == Vector2.Zero) return null;
        if (UICamera.selectedObject?.GetComponent<UIInput>() is { isSelected: true }) return null;
        return Vector2.Normalize(keys);
    }

    private static EngineCamera? UiCamera() => CCameraControl.GetInstance()?.uiCamera ?? UICamera.currentCamera?.cachedCamera;

    /// <summary>A screen vector turned counter-clockwise by some degrees.</summary>
    private static Vector2 Turn(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The angle from screen-up counter-clockwise to a direction, in (0, 360]: straight up reads 360.</summary>
    private float CounterClockwiseFromUp(Vector2 d)
    {
        var up = new Vector2(m_startPos.X, m_startPos.Y);
        var lengths = up.Length() * d.Length();
        var a = lengths > 0f ? MathF.Acos(Math.Clamp(Vector2.Dot(up, d) / lengths, -1f, 1f)) * 180f / MathF.PI : 0f;
        var crossZ = up.X * d.Y - up.Y * d.X;
        return crossZ > 0f ? a : 360f - a;
    }
}
