using System.Numerics;
using Keel.Engine;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Camera;

/// <summary>
/// The follow camera on the main camera's object, and the holder of the scene's fixed roots:
/// the cameras, the UI root with its five layered containers, and the sound root. The start-up
/// driver calls <see cref="OnUpdate"/> every frame and <see cref="OnLateUpdate"/> after it.
/// </summary>
[ScriptVisible]
public sealed partial class CCameraControl : Component
{
    public const string MainCameraName = "Main Camera";
    public const string UiCameraName = "UICamera";
    public const string UiRootName = "UI Root";
    public const string SoundRootName = "Sound Root";

    private static readonly SessionSlot<CCameraControl> Instance = new();

    [ScriptVisible] public EngineCamera? mainCamera;
    [ScriptVisible] public EngineCamera? uiCamera;
    [ScriptVisible] public UICamera? uiCameraComp;
    [ScriptVisible] public GameObject? uiRoot;
    [ScriptVisible] public GameObject? soundRoot;
    [ScriptVisible] public GameObject? uiGame;
    [ScriptVisible] public GameObject? uiMain;
    [ScriptVisible] public GameObject? uiAlert;
    [ScriptVisible] public GameObject? uiFloat;
    [ScriptVisible] public GameObject? uiMask;
    [ScriptVisible] public float designWidth;
    [ScriptVisible] public float designHeight;
    [ScriptVisible] public float designScale;
    [ScriptVisible] public float currScale;
    internal float m_activeDistance;
    internal CVibrateInfo m_vibrateInfo = new();
    [ScriptVisible] public float distanceX;
    [ScriptVisible] public float distanceY;
    [ScriptVisible] public float distanceZ = 10f;
    [ScriptVisible] public float minDistance = 5f;
    [ScriptVisible] public float maxDistance;
    [ScriptVisible] public float angleX = 45f;
    [ScriptVisible] public float angleY;
    [ScriptVisible] public float angleZ;
    [ScriptVisible] public float default_angleY;
    [ScriptVisible] public float angleSpeedX = 2f;
    [ScriptVisible] public float angleSpeedY = 1f;
    internal bool m_isFollow = true;
    internal bool m_firstPerspective;
    internal Transform? m_targetTrans;
    internal Transform? m_transform;
    internal Transform? m_firstPersTrans;
    [ScriptVisible] public float targetOffset;
    internal float[]? m_viewsRange;
    internal Vector3 m_deltaPos;
    private static readonly int[] m_offset = [1, 0, -1, 0];
    internal bool m_isReset;
    internal float m_resetSpeed = 50f;
    internal int m_clickState;
    [ScriptVisible] public float curDist;
    [ScriptVisible] public float lastDist;
    [ScriptVisible] public float distance;
    internal int m_moveStatus;
    internal bool moveJoy;
    internal bool moveCamera;
    internal float joyArea = 0.55f;
    internal float joyDuration = 0.3f;
    [ScriptVisible] public int touchType;

    private EngineCamera? _ownCamera;

    /// <summary>Where touches come from; a sibling component implementing it is taken when none is set.</summary>
    internal ITouchSource? Touches { get; set; }

    /// <summary>The UI, joystick, head-plate and render hooks; a sibling component implementing them is taken when none is set.</summary>
    internal ICameraControlLinks? Links { get; set; }

    [ScriptVisible]
    public static CCameraControl? GetInstance() => HostSession.Current.Get(Instance);

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Range within which static characters are shown.</summary>
    [ScriptVisible]
    public float ActiveDistance
    {
        get => m_activeDistance;
        set => m_activeDistance = value;
    }

    /// <summary>Replaces the shake request; a null request is an empty one.</summary>
    [ScriptVisible]
    public CVibrateInfo VibrateInfo
    {
        set => m_vibrateInfo = value ?? new CVibrateInfo();
    }

    /// <summary>Turning following off also drops the per-layer cull distances of the own camera.</summary>
    [ScriptVisible]
    public bool IsFollow
    {
        get => m_isFollow;
        set
        {
            m_isFollow = value;
            if (!value && _ownCamera is not null) Links?.SetLayerCullDistances(_ownCamera, new float[Layers.Count]);
        }
    }

    /// <summary>Setting it starts easing the yaw back to <see cref="default_angleY"/> from the camera's current yaw.</summary>
    [ScriptVisible]
    public bool IsReset
    {
        get => m_isReset;
        set
        {
            m_isReset = value;
            if (value && m_transform is not null) angleY = SignedDegrees(m_transform.LocalEulerAngles.Y);
        }
    }

    [ScriptVisible]
    public float ResetSpeed
    {
        get => m_resetSpeed;
        set => m_resetSpeed = value;
    }

    [ScriptVisible]
    public bool CamMove
    {
        get => moveCamera;
        set => moveCamera = value;
    }

    [ScriptVisible]
    public bool JoyMove
    {
        get => moveJoy;
        set => moveJoy = value;
    }

    /// <summary>Fraction of the screen height, from the bottom, where a press drives the joystick.</summary>
    [ScriptVisible]
    public float JoyArea
    {
        get => joyArea;
        set => joyArea = value;
    }

    [ScriptVisible]
    public float JoyDuration
    {
        get => joyDuration;
        set => joyDuration = value;
    }

    [ScriptVisible]
    public void SetTargetTrans(Transform? pTrans) => m_targetTrans = pTrans;

    [ScriptVisible]
    public void SetTargetOffset(float pOffset) => targetOffset = pOffset;

    [ScriptVisible]
    public void SetDistance(float pValue)
    {
        distanceZ = pValue;
        m_activeDistance = pValue + 10f;
    }

    [ScriptVisible]
    public float GetDistance() => distanceZ;

    [ScriptVisible]
    public void SetMaxMinDisc(float pMax, float pMin)
    {
        maxDistance = pMax;
        minDistance = pMin;
    }

    /// <summary>A cull distance for the effect, scene, avatar and wall layers of the own camera; the others keep the far plane.</summary>
    [ScriptVisible]
    public void SetViewsRange(float pValue)
    {
        m_viewsRange ??= new float[Layers.Count];
        m_viewsRange[Layers.Effect] = pValue;
        m_viewsRange[Layers.Scene] = pValue;
        m_viewsRange[Layers.Avatar] = pValue;
        m_viewsRange[Layers.Wall] = pValue;
        if (_ownCamera is not null) Links?.SetLayerCullDistances(_ownCamera, m_viewsRange);
    }

    [ScriptVisible]
    public void SetAngleX(float value) => angleX = value;

    [ScriptVisible]
    public float GetAngleX() => angleX;

    [ScriptVisible]
    public void SetAngleY(float value) => angleY = value;

    [ScriptVisible]
    public float GetAngleY() => angleY;

    [ScriptVisible]
    public void SetDefaultAngleY(float value) => default_angleY = value;

    [ScriptVisible]
    public void SetFirstPerspective(bool enable, Transform? target, float range, float angelX)
    {
        m_firstPerspective = enable;
        if (!enable) return;
        m_firstPersTrans = target;
        distanceZ = range;
        m_activeDistance = range + 10f;
        angleX = angelX;
    }

    /// <summary>Changes the quality level, with its costly changes, only when it differs.</summary>
    [ScriptVisible]
    public void SetQualityLevel(int level)
    {
        if (Links is { } links && links.QualityLevel != level) links.SetQualityLevel(level, applyExpensiveChanges: true);
    }

    [ScriptVisible]
    public void SetFarClip(float value)
    {
        if (mainCamera is not null) mainCamera.FarClipPlane = value;
    }

    /// <summary>Level -1 turns shadows off; a negative distance means the main camera's far plane.</summary>
    [ScriptVisible]
    public void SetShadowQuality(int level, float shadowDistance)
    {
        var distanceOfShadows = shadowDistance >= 0f ? shadowDistance : mainCamera?.FarClipPlane ?? 0f;
        Links?.SetShadows(level != -1, level, distanceOfShadows);
    }

    /// <summary>Forgets the current press's drag kind; the UI click forwarder calls it.</summary>
    [ScriptVisible]
    public void ResetHandleMouseAndTouch()
    {
        m_moveStatus = 0;
        moveJoy = false;
        moveCamera = false;
    }

    protected override void Awake()
    {
        HostSession.Current.Set(Instance, this);
        m_transform = Transform;
        m_vibrateInfo = new CVibrateInfo();
        _ownCamera = GetComponent<EngineCamera>();
        Touches ??= GetComponent<ITouchSource>() ?? new EngineTouchSource(Keel.Engine.Engine.Current.Input);
        Links ??= GetComponent<ICameraControlLinks>();

        mainCamera = GameObject.Find(MainCameraName)?.GetComponent<EngineCamera>();
        uiCamera = GameObject.Find(UiCameraName)?.GetComponent<EngineCamera>();
        uiCameraComp = uiCamera?.GetComponent<UICamera>();
        uiRoot = GameObject.Find(UiRootName);
        soundRoot = GameObject.Find(SoundRootName);
        CreateContainers();
        TakeScreenScales();
        AddPathPlayer();
    }

    /// <summary>The scripts' cut-scene camera paths play on the main camera's object; idle until a path is given.</summary>
    private void AddPathPlayer()
    {
        if (mainCamera?.GameObject is not { } camera || camera.GetComponent<CamPathTween>() is not null) return;
        camera.AddComponent<CamPathTween>().Enabled = false;
    }

    private void CreateContainers()
    {
        if (uiRoot is null)
        {
            DB.LogError($"CCameraControl: no \"{UiRootName}\" object, so no UI containers.");
            return;
        }
        uiGame = CreateContainer("Container_Game", 0, 1000f);
        uiMain = CreateContainer("Container_Main", 1, 0f);
        uiAlert = CreateContainer("Container_Alert", 2, -2000f);
        uiFloat = CreateContainer("Container_Float", 3, -4000f);
        uiMask = CreateContainer("Container_Mask", 4, -5000f);
        uiRoot.Transform.LocalPosition = new Vector3(-1000f, 0f, 0f);
    }

    private GameObject CreateContainer(string name, int depth, float z)
    {
        var root = uiRoot!;
        var container = new GameObject(name) { Layer = root.Layer };
        container.Transform.SetParent(root.Transform, worldPositionStays: false);
        container.Transform.LocalScale = Vector3.One;
        container.Transform.LocalPosition = new Vector3(0f, 0f, z);
        Links?.AddContainerWidget(container, depth);
        return container;
    }

    private void TakeScreenScales()
    {
        var screen = Keel.Engine.Engine.Current.Screen;
        var design = uiRoot is not null && Links is { } links ? links.GetDesignSize(uiRoot) : new Vector2(screen.Width, screen.Height);
        designWidth = design.X;
        designHeight = design.Y;
        designScale = designWidth / designHeight;
        currScale = (float)screen.Width / screen.Height;
    }

    protected override void OnDestroy()
    {
        HostSession.Forget(Instance, this);
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    private static float SignedDegrees(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped > 180f) wrapped -= 360f;
        else if (wrapped <= -180f) wrapped += 360f;
        return wrapped;
    }
}
