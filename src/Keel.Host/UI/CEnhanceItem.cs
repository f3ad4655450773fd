using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// One item of a carousel (<see cref="CEnhanceScrollView"/>): its place in the item list, its
/// offset in curve time, its rank by x position, and its capsule collider as authored, which the
/// carousel counter-scales so that the item stays as easy to hit when it shrinks.
/// </summary>
[ScriptVisible]
public class CEnhanceItem : Component
{
    /// <summary>A collider's shape as authored.</summary>
    public struct CCData
    {
        public float height;
        public float radius;
        public Vector3 center;
    }

    protected int curveOffSetIndex;
    protected float dCurveCenterOffset;
    protected int curRealIndex;
    protected CapsuleCollider? cc;
    protected CCData ccData;
    protected Transform? mTrs;
    private bool _colliderCached;

    /// <summary>The event sent when this item becomes centred; empty: none.</summary>
    [ScriptVisible] public string eventID = "";

    [ScriptVisible] public string targetKey = "";

    /// <summary>The item's index in the carousel's item list.</summary>
    [ScriptVisible]
    public int CurveOffSetIndex
    {
        get => curveOffSetIndex;
        set => curveOffSetIndex = value;
    }

    /// <summary>The item's offset in curve time from the carousel's position.</summary>
    [ScriptVisible]
    public float CenterOffSet
    {
        get => dCurveCenterOffset;
        set => dCurveCenterOffset = value;
    }

    /// <summary>The item's rank by x position, 0 for the leftmost.</summary>
    [ScriptVisible]
    public int RealIndex
    {
        get => curRealIndex;
        set => curRealIndex = value;
    }

    public Transform CachedTransform => mTrs ??= Transform;

    protected override void Awake()
    {
        mTrs = Transform;
        OnAwake();
    }

    protected override void Start()
    {
        CacheCollider();
        OnStart();
    }

    /// <summary>Asks the carousel to centre this item.</summary>
    [ScriptVisible]
    public virtual void OnClickEnhanceItem()
    {
        // The ring turns towards the item: an item left of the centre comes round from the left.
        if (CEnhanceScrollView.GetInstance is not { } view) return;
        var center = view.curCenterItem;
        view.SetHorizontalTargetItemIndex(this, center is null || curRealIndex >= center.RealIndex);
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnAwake()
    {
    }

    public virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
    }

    public virtual void SetSelectState(bool isCenter)
    {
    }

    public virtual void OnDragEnd()
    {
    }

    /// <summary>Sizes the collider for an item drawn at <paramref name="scale"/>, so that it keeps its authored size on screen.</summary>
    internal void CounterScaleCollider(float scale)
    {
        CacheCollider();
        // A zero scale hides the item; its collider keeps its shape rather than growing without bound.
        if (cc is null || scale == 0f) return;
        cc.Height = ccData.height / scale;
        cc.Radius = ccData.radius / scale;
        cc.Center = ccData.center / scale;
    }

    /// <summary>Stores the collider's authored shape once, before anything scales it.</summary>
    private void CacheCollider()
    {
        if (_colliderCached) return;
        _colliderCached = true;
        cc = GetComponent<CapsuleCollider>();
        if (cc is not null) ccData = new CCData { height = cc.Height, radius = cc.Radius, center = cc.Center };
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _colliderCached = false;
        cc = null;
        mTrs = null;
    }
}
