using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// A carousel: a fixed set of items laid out along authored curves of curve time, so that the item
/// at 0.5 is largest, frontmost and lit while the others shrink and grey out towards the sides. It
/// glides to a chosen item in a short interpolation and then tells the scripts which item is centred.
/// The curves repeat every unit of curve time, so the items form a ring that turns either way.
/// </summary>
[ScriptVisible]
public sealed partial class CEnhanceScrollView : Component, IStateSerializable
{
    private static readonly SessionSlot<CEnhanceScrollView> Instance = new();

    [ScriptVisible] public KeyframeCurve scaleCurve = KeyframeCurve.Linear(0f, 1f, 1f, 1f);
    [ScriptVisible] public KeyframeCurve xCurve = KeyframeCurve.Linear(0f, -1f, 1f, 1f);
    [ScriptVisible] public KeyframeCurve yCurve = KeyframeCurve.Linear(0f, 0f, 1f, 0f);
    [ScriptVisible] public KeyframeCurve depthCurve = new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -2f, -2f));
    [ScriptVisible] public int startCenterIndex;
    [ScriptVisible] public float cellWidth = 10f;
    private float totalHorizontalWidth = 500f;
    [ScriptVisible] public float yFixedPositionValue = 46f;
    [ScriptVisible] public float xPositionOffSetValue = 46f;
    [ScriptVisible] public float HorizontalHegiht;
    [ScriptVisible] public bool scaleCollider;
    [ScriptVisible] public float lerpDuration = 0.2f;
    private float mCurrentDuration;
    private int mCenterIndex;
    [ScriptVisible] public bool enableLerpTween = true;
    private CEnhanceItem? preCenterItem;
    private bool canChangeItem = true;
    private float dFactor = 0.05f;
    private float originHorizontalValue = 0.1f;
    [ScriptVisible] public float curHorizontalValue = 0.5f;
    private int depthFactor = 5;
    [ScriptVisible] public EngineCamera? sourceCamera;
    private CEnhanceScrollViewDragController? dragController;
    private int[] scaleList = new int[3];
    private CMyQivaEnhanceItem[] listEnhanceItems = [];
    private List<CEnhanceItem> listSortedItems = new();
    [ScriptVisible] public float factor = 0.001f;

    /// <summary>The last carousel made in this client.</summary>
    [ScriptVisible]
    public static CEnhanceScrollView? GetInstance => HostSession.Current.Get(Instance) is { IsAlive: true } view ? view : null;

    /// <summary>The item in the middle, or the one a running glide goes to.</summary>
    [ScriptVisible]
    public CEnhanceItem? curCenterItem { get; private set; }

    /// <summary>The items in hierarchy order.</summary>
    public IReadOnlyList<CMyQivaEnhanceItem> Items => listEnhanceItems;

    /// <summary>The curve-time spacing between neighbouring items.</summary>
    public float ItemSpacing => dFactor;

    public int CenterIndex => mCenterIndex;

    public bool CanChangeItem => canChangeItem;

    /// <summary>Sets the per-item scale factors of the first three items.</summary>
    [ScriptVisible]
    public void scaleRate(int pS1, int pS2, int pS3)
    {
        if (scaleList.Length < 3) Array.Resize(ref scaleList, 3);
        scaleList[0] = pS1;
        scaleList[1] = pS2;
        scaleList[2] = pS3;
    }

    [ScriptVisible]
    public void DisableLerpTween() => enableLerpTween = false;

    /// <summary>Compares two items by their local x.</summary>
    [ScriptVisible]
    public static int SortPosition(CEnhanceItem a, CEnhanceItem b) =>
        a.CachedTransform.LocalPosition.X.CompareTo(b.CachedTransform.LocalPosition.X);

    protected override void Awake() => HostSession.Current.Set(Instance, this);

    protected override void OnDestroy() => HostSession.Forget(Instance, this);

    protected override void Start()
    {
        listEnhanceItems = GameObject.GetComponentsInChildren<CMyQivaEnhanceItem>().ToArray();
        sourceCamera = CCameraControl.GetInstance()?.uiCamera ?? sourceCamera;
        canChangeItem = true;
        var n = listEnhanceItems.Length;
        if (n == 0) return;
        dFactor = (float)(Math.Round(1.0 / n * 10000.0, MidpointRounding.ToEven) * 0.0001);
        mCenterIndex = n % 2 == 0 ? n / 2 - 1 : (n - 1) / 2;
        listSortedItems.Clear();
        for (var k = n - 1; k >= 0; k--)
        {
            var item = listEnhanceItems[k];
            item.CurveOffSetIndex = k;
            item.CenterOffSet = dFactor * (k - n / 2);
            item.SetSelectState(false);
            var scale = ScaleOf(k);
            item.CachedTransform.LocalScale = new Vector3(scale, scale, scale);
            if (!scaleCollider) item.CounterScaleCollider(scale);
            listSortedItems.Add(item);
            if (item.GetComponent<CDragEnhanceView>() is { } drag) drag.enhanceScrollView = this;
        }
        if (startCenterIndex < 0 || startCenterIndex >= n)
        {
            Log.Warning("## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##");
            startCenterIndex = mCenterIndex;
        }
        totalHorizontalWidth = n * cellWidth;
        CentreStartItem();
        EnableDrag(true);
    }

    protected override void Update()
    {
        if (enableLerpTween) TweenViewToTarget();
    }

    /// <summary>Lays every item out for the carousel at curve time <paramref name="fValue"/>.</summary>
    [ScriptVisible]
    public void UpdateEnhanceScrollView(float fValue)
    {
        var n = listEnhanceItems.Length;
        for (var i = 0; i < n; i++)
        {
            var item = listEnhanceItems[i];
            var t = fValue + item.CenterOffSet;
            var x = Curve(xCurve, t) * totalHorizontalWidth + xPositionOffSetValue;
            var y = Curve(yCurve, t) * HorizontalHegiht + yFixedPositionValue;
            var scale = Curve(scaleCurve, t) * ScaleOf(i);
            var trs = item.CachedTransform;
            trs.LocalPosition = new Vector3(x, y, -1000f);
            item.SetItemDepth(Curve(depthCurve, t), depthFactor, n);
            trs.LocalScale = new Vector3(scale, scale, 1f);
            if (!scaleCollider) item.CounterScaleCollider(scale);
        }
    }

    /// <summary>Ranks the items by x position, 0 for the leftmost.</summary>
    private void SortEnhanceItem()
    {
        // Insertion sort: the order barely changes between calls, and the frame path must not allocate.
        for (var i = 1; i < listSortedItems.Count; i++)
        {
            var item = listSortedItems[i];
            var j = i - 1;
            while (j >= 0 && SortPosition(listSortedItems[j], item) > 0)
            {
                listSortedItems[j + 1] = listSortedItems[j];
                j--;
            }
            listSortedItems[j + 1] = item;
        }
        for (var i = 0; i < listSortedItems.Count; i++) listSortedItems[i].RealIndex = i;
    }

    /// <summary>Centres the start item at once, without a glide.</summary>
    private void CentreStartItem()
    {
        curCenterItem = listEnhanceItems[startCenterIndex];
        var value = 0.5f - curCenterItem.CenterOffSet;
        curHorizontalValue = value;
        originHorizontalValue = value;
        UpdateEnhanceScrollView(value);
        // Ranked after the layout: before it the items stand where they stood, or all at the origin at start.
        SortEnhanceItem();
        ApplySelectStates();
        enableLerpTween = false;
    }

    private void ApplySelectStates()
    {
        foreach (var item in listEnhanceItems) item.SetSelectState(item == curCenterItem);
    }

    /// <summary>An entry missing from the scale list counts as 1, so that a longer item list still shows.</summary>
    private int ScaleOf(int index) => index < scaleList.Length ? scaleList[index] : 1;

    /// <summary>A curve read once round the ring: curve time repeats every unit.</summary>
    private static float Curve(KeyframeCurve curve, float t) => curve.Evaluate(t - MathF.Floor(t));

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        scaleCurve = scaleCurve.Clone();
        xCurve = xCurve.Clone();
        yCurve = yCurve.Clone();
        depthCurve = depthCurve.Clone();
        scaleList = (int[])scaleList.Clone();
        listEnhanceItems = [];
        listSortedItems = new List<CEnhanceItem>();
        curCenterItem = null;
        preCenterItem = null;
        dragController = null;
    }
}
