using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// The numbers that float off characters when they are hit or healed. A request is queued; a
/// pooled label of the asset's template starts at the target's head in UI space and follows the
/// curves of its kind (rise or sink, drift, scale, fade) until the kind's end time. While numbers
/// are shown at most one new one starts per frame, the newest first, so bursts spread over frames.
/// </summary>
[ScriptVisible]
public sealed partial class CFloatDamage : Component
{
    public const string AssetName = "ui_floatdamage";
    public const string TemplateName = "ui_BloodA";
    /// <summary>Queued requests beyond this lose their oldest when no free record is left.</summary>
    public const int MaxWaiting = 70;

    private static readonly SessionSlot<CFloatDamage> Instance = new();

    [ScriptVisible]
    public enum TAR_TYPE
    {
        NORMAL = 0,
        CRIT = 1,
        PET = 2,
        HALLOW = 3,
        CURE = 4,
    }

    public KeyframeCurve offsetCurveCommon = KeyframeCurve.Linear(0f, 0f, 1f, 40f);
    public KeyframeCurve alphaCurveCommon = Opaque();
    public KeyframeCurve scaleCurveCommon = KeyframeCurve.Linear(0f, 0f, 0.25f, 1f);
    public KeyframeCurve offsetCurveSpecial = KeyframeCurve.Linear(0f, 0f, 1f, 40f);
    public KeyframeCurve alphaCurveSpecial = Opaque();
    public KeyframeCurve scaleCurveSpecial = KeyframeCurve.Linear(0f, 0f, 0.1f, 1f);
    public KeyframeCurve offsetCurvePet = KeyframeCurve.Linear(0f, 0f, 1f, 40f);
    public KeyframeCurve alphaCurvePet = Opaque();
    public KeyframeCurve scaleCurvePet = new(new Keyframe(1f, 1f));
    public KeyframeCurve offsetCurveHallow = KeyframeCurve.Linear(0f, 0f, 1f, 40f);
    public KeyframeCurve alphaCurveHallow = Opaque();
    public KeyframeCurve scaleCurveHallow = KeyframeCurve.Linear(0f, 0f, 0.1f, 1f);
    [ScriptVisible] public int FONT_SIZE_BASE = 32;
    [ScriptVisible] public int FONT_SIZE_SPEC = 42;
    [ScriptVisible] public int depth = 500;
    public Transform? mContainer;
    public GameObject? mBaseUI;
    public EngineCamera? mainCamera;
    public EngineCamera? uiCamera;
    public CAvatarManager? mAvaMgr;
    public UIFont? font;
    public readonly List<Entry> mUsingList = new();
    public readonly List<Entry> mUnused = new();
    public readonly List<BloodData> mWaitList = new();
    public readonly List<BloodData> m_bloodDataList = new();
    public Vector3 m_localScale = new(0.001f, 0.001f, 0.001f);
    public float commonEnd, specialEnd, petEnd, hallowEnd;
    public Vector3 recyclePos;

    private bool _ready;
    private Random _random = new();

    /// <summary>One label and what it shows.</summary>
    public sealed class Entry
    {
        public float time;
        public Transform? trans;
        public UILabel? label;
        public Vector3 tarPos;
        public BloodData? data;
        public TAR_TYPE tarType;
        public KeyframeCurve? curveOC, curveAC, curveSC;
        public float endTime;
        public float offset;

        public void reset() => data = null;
    }

    /// <summary>One request: the target, the text shown as it is, the kind; the attacker is only kept.</summary>
    public sealed class BloodData
    {
        public ulong m_uid;
        public string? m_attacker_uid;
        public string? m_text;
        public TAR_TYPE m_type;

        public void Set(ulong puid, string? text, TAR_TYPE type, string? attacker_uid)
        {
            m_uid = puid;
            m_text = text;
            m_type = type;
            m_attacker_uid = attacker_uid;
        }
    }

    private static KeyframeCurve Opaque() => new(new Keyframe(1f, 1f));

    /// <summary>Loads the asset; once it arrives under the game container its component is the instance.</summary>
    [ScriptVisible]
    public static void CreateUI()
    {
        if (CLoaderMgr.GetInstance() is not { IsAlive: true } loader) return;
        loader.LoadAsync(AssetName, static e =>
        {
            if (e is not CLoaderInfo { data: GameObject go }) return;
            if (CCameraControl.GetInstance()?.uiGame is { } game) go.Transform.SetParent(game.Transform, worldPositionStays: false);
            go.Transform.LocalScale = Vector3.One;
            if (go.GetComponent<CFloatDamage>() is null) go.AddComponent<CFloatDamage>();
        }, ASSET_TYPE.GO, null);
    }

    [ScriptVisible]
    public static CFloatDamage? GetInstance() =>
        HostSession.HasCurrent && HostSession.Current.Get(Instance) is { IsAlive: true } instance ? instance : null;

    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Loads a font asset and keeps it alive in the asset pool under its name.</summary>
    public void LoadFont(string pName)
    {
        if (CLoaderMgr.GetInstance() is not { IsAlive: true } loader) return;
        loader.LoadAsync(pName, e =>
        {
            if (e is not CLoaderInfo { data: UIFont loaded }) return;
            CAssetPool.GetInstance().CacheDontDestroyObj(pName, loaded);
            font = loaded;
        }, ASSET_TYPE.FONT, null);
    }

    /// <summary>Makes the numbers' placement repeatable (tests).</summary>
    internal void SeedJitter(int seed) => _random = new Random(seed);

    protected override void Awake()
    {
        HostSession.Current.Set(Instance, this);
        mContainer = Transform;
        mBaseUI = Transform.Find(TemplateName)?.GameObject;
        // Nothing to animate until the first request.
        Enabled = false;
    }

    protected override void OnDestroy() => HostSession.Forget(Instance, this);

    /// <summary>The cameras, the registry and the end times, taken once before the first number.</summary>
    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        var control = CCameraControl.GetInstance();
        mainCamera = control?.mainCamera ?? EngineCamera.Main;
        uiCamera = control?.uiCamera;
        mAvaMgr = CAvatarManager.GetInstance();
        commonEnd = EndOf(offsetCurveCommon, alphaCurveCommon, scaleCurveCommon);
        specialEnd = EndOf(offsetCurveSpecial, alphaCurveSpecial, scaleCurveSpecial);
        petEnd = EndOf(offsetCurvePet, alphaCurvePet, scaleCurvePet);
        hallowEnd = EndOf(offsetCurveHallow, alphaCurveHallow, scaleCurveHallow);
    }

    private static float EndOf(KeyframeCurve a, KeyframeCurve b, KeyframeCurve c) => MathF.Max(a.LastKeyTime, MathF.Max(b.LastKeyTime, c.LastKeyTime));
}
