using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// A long scrolling list made of a few recycled items: the direct children of the content of a
/// clipping scroll panel, laid out in one row or column at a fixed pitch. As the panel scrolls,
/// items leaving one end of the window move to the other and are filled again for the real index
/// (the data index) they now show. It knows the valid range of real indices, can wrap it in a
/// circle, gives the scroll spring's limits for that range, and can jump to any real index.
/// </summary>
[ScriptVisible]
public partial class UIWrapContent : Component, IStateSerializable
{
    /// <summary>Fills an item for the real index it now shows.</summary>
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    [ScriptVisible] public int itemSize = 100;
    [ScriptVisible] public bool cullContent = true;
    [ScriptVisible] public int minIndex;
    [ScriptVisible] public int maxIndex;
    [ScriptVisible] public bool hideInactive;
    [ScriptVisible] public bool wrapInCircle;
    [ScriptVisible] public OnInitializeItem? onInitializeItem;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    protected bool mFirstTime = true;
    protected List<Transform> mChildren = new();
    protected bool isStart;

    private Action<UIPanel>? _onClipMove;
    private Vector3[] _corners = new Vector3[4];

    /// <summary>The items, by wrap index.</summary>
    public IReadOnlyList<Transform> Children => mChildren;

    protected override void Start() => StartUp();

    /// <summary>Lays the list out again from its children, as at the first frame.</summary>
    [ScriptVisible]
    public void ReStart()
    {
        isStart = false;
        mFirstTime = true;
        StartUp();
    }

    /// <summary>Runs when the panel's clipping moved.</summary>
    public virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Takes the children in child order as the items and lays them out.</summary>
    [ScriptVisible]
    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        ResetChildPositions();
    }

    /// <summary>Takes the children sorted by name as the items and lays them out.</summary>
    [ScriptVisible]
    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        UITools.SortByName(mChildren);
        ResetChildPositions();
    }

    /// <summary>Puts item i at i pitches along the axis and fills it.</summary>
    [ScriptVisible]
    public virtual void ResetChildPositions()
    {
        for (var i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var p = t.LocalPosition;
            t.LocalPosition = mHorizontal ? new Vector3(i * itemSize, p.Y, 0f) : new Vector3(p.X, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }

    /// <summary>Fills every item for the real index it shows.</summary>
    [ScriptVisible]
    public void RefreshChildData()
    {
        for (var i = 0; i < mChildren.Count; i++) UpdateItem(mChildren[i], i);
    }

    /// <summary>Moves items that left the window by one span to the other end, fills them and culls the rest.</summary>
    [ScriptVisible]
    public virtual void WrapContent()
    {
        if (mPanel is null || mTrans is null) return;
        var n = mChildren.Count;
        var extents = itemSize * n * 0.5f;
        var span = extents * 2f;
        mPanel.GetWorldCorners(_corners);
        var toLocal = mTrans.WorldToLocalMatrix;
        var c0 = Vector3.Transform(_corners[0], toLocal);
        var c2 = Vector3.Transform(_corners[2], toLocal);
        var center = Vector3.Lerp(c0, c2, 0.5f);
        var axis = mHorizontal ? 0 : 1;
        var windowMin = (mHorizontal ? c0.X : c0.Y) - itemSize;
        var windowMax = (mHorizontal ? c2.X : c2.Y) + itemSize;
        var clipShift = mHorizontal ? mPanel.clipOffset.X - mTrans.LocalPosition.X : mPanel.clipOffset.Y - mTrans.LocalPosition.Y;
        var step = mHorizontal ? new Vector3(span, 0f, 0f) : new Vector3(0f, span, 0f);
        for (var i = 0; i < n; i++)
        {
            var t = mChildren[i];
            var pos = t.LocalPosition;
            var d = Along(pos, axis) - Along(center, axis);
            var r0 = getRealIndex(pos);
            if (d < -extents || d > extents)
            {
                var candidate = d < -extents ? pos + step : pos - step;
                if (InRange(getRealIndex(candidate)))
                {
                    t.LocalPosition = candidate;
                    UpdateItem(t, i);
                }
                d = Along(candidate, axis) - Along(center, axis);
            }
            else if (mFirstTime)
            {
                UpdateItem(t, i);
            }
            var go = t.GameObject;
            if (cullContent)
            {
                var distance = d + clipShift;
                if (!UICamera.IsPressed(go)) UITools.SetActive(go, distance > windowMin && distance < windowMax);
            }
            else
            {
                UITools.SetActive(go, true);
            }
            // The index of the place the item had when the pass began decides, as the list always did.
            if (!InRange(r0)) UITools.SetActive(go, false);
        }
        mScroll?.UpdateScrollbars();
    }

    /// <summary>Shows the item and fills it when its real index is valid; hides it otherwise.</summary>
    public virtual void UpdateItem(Transform item, int index)
    {
        var r = getRealIndex(item.LocalPosition);
        if (InRange(r))
        {
            UITools.SetActive(item.GameObject, true);
            onInitializeItem?.Invoke(item.GameObject, index, r);
        }
        else
        {
            UITools.SetActive(item.GameObject, false);
        }
    }

    /// <summary>Aligns the first item with the start of the visible window.</summary>
    [ScriptVisible]
    public void adjustWrapPos()
    {
        if (mPanel is null || mScroll is null || mTrans is null || mChildren.Count == 0) return;
        var bounds = UITools.CalculateRelativeWidgetBounds(mScroll.Transform, mChildren[0]);
        var half = bounds.Size * 0.5f;
        var view = mPanel.GetViewSize();
        var region = mPanel.baseClipRegion;
        var softness = mPanel.clipSoftness;
        var p = mTrans.LocalPosition;
        mTrans.LocalPosition = mHorizontal
            ? new Vector3(region.X - view.X / 2f + half.X + softness.X, p.Y, 0f)
            : new Vector3(p.X, view.Y / 2f + region.Y - half.Y - softness.Y, 0f);
    }

    /// <summary>Finds the clipping panel above and its scroll view; false when the list cannot work here.</summary>
    protected bool CacheScrollView()
    {
        mTrans = Transform;
        mPanel = null;
        for (var t = mTrans.Parent; t is not null && mPanel is null; t = t.Parent)
            if (t.GameObject.GetComponent<UIPanel>() is { clipping: not UIClipping.None } panel) mPanel = panel;
        mScroll = mPanel?.GetComponent<UIScrollView>() ?? mTrans.Parent?.GameObject.GetComponent<UIScrollView>();
        if (mScroll is null) return false;
        if (mScroll.movement == UIScrollView.Movement.Horizontal) mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical) mHorizontal = false;
        else return false;
        return true;
    }

    private void StartUp()
    {
        if (isStart) return;
        isStart = true;
        SortBasedOnScrollMovement();
        if (mScroll is null) return;
        WrapContent();
        if (mPanel is not null && _onClipMove is null)
        {
            _onClipMove = OnMove;
            mPanel.onClipMove += _onClipMove;
        }
        mFirstTime = false;
        if (mChildren.Count > 0) adjustWrapPos();
        else Enabled = false;
    }

    private void CollectChildren()
    {
        mChildren.Clear();
        for (var i = 0; i < mTrans!.ChildCount; i++)
        {
            var child = mTrans.GetChild(i);
            if (hideInactive && !child.GameObject.ActiveInHierarchy) continue;
            mChildren.Add(child);
        }
    }

    /// <summary>Equal bounds make the list unbounded; both negative accept every index.</summary>
    private bool InRange(int realIndex) =>
        minIndex == maxIndex || (minIndex < 0 && maxIndex < 0) || (minIndex <= realIndex && realIndex < maxIndex);

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    protected override void OnDestroy()
    {
        if (mPanel is not null && _onClipMove is not null) mPanel.onClipMove -= _onClipMove;
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        mChildren = new List<Transform>();
        _corners = new Vector3[4];
        _onClipMove = null;
        mTrans = null;
        mPanel = null;
        mScroll = null;
        isStart = false;
        mFirstTime = true;
        onInitializeItem = null;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("itemSize", itemSize);
        writer.Write("cullContent", cullContent);
        writer.Write("minIndex", minIndex);
        writer.Write("maxIndex", maxIndex);
        writer.Write("hideInactive", hideInactive);
        writer.Write("wrapInCircle", wrapInCircle);
    }

    public void ReadState(StateReader reader)
    {
        itemSize = reader.ReadInt("itemSize", 100);
        cullContent = reader.ReadBool("cullContent", true);
        minIndex = reader.ReadInt("minIndex");
        maxIndex = reader.ReadInt("maxIndex");
        hideInactive = reader.ReadBool("hideInactive");
        wrapInCircle = reader.ReadBool("wrapInCircle");
    }
}
