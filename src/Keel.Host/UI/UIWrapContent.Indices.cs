using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

public partial class UIWrapContent
{
    /// <summary>The scroll view's lowest local position that keeps the valid range in view.</summary>
    [ScriptVisible]
    public Vector2 getMinSpringPos()
    {
        var p = ScrollPosition;
        var v = ViewSize;
        var unbounded = minIndex == maxIndex;
        return mHorizontal
            ? new Vector2(unbounded ? p.X - v.X : v.X - maxIndex * itemSize, p.Y)
            : new Vector2(p.X, unbounded ? p.Y + v.Y : minIndex * itemSize);
    }

    /// <summary>The scroll view's highest local position that keeps the valid range in view.</summary>
    [ScriptVisible]
    public Vector2 getMaxSpringPos()
    {
        var p = ScrollPosition;
        var v = ViewSize;
        var unbounded = minIndex == maxIndex;
        return mHorizontal
            ? new Vector2(unbounded ? p.X + v.X : -minIndex * itemSize, p.Y)
            : new Vector2(p.X, unbounded ? p.Y - v.Y : MathF.Max(0f, maxIndex * itemSize - v.Y));
    }

    /// <summary>Whether the scroll view is past the start of the range.</summary>
    [ScriptVisible]
    public bool couldSpringBack() => mHorizontal ? ScrollPosition.X > getMinSpringPos().X : ScrollPosition.Y > getMaxSpringPos().Y;

    /// <summary>Whether the scroll view is past the end of the range.</summary>
    [ScriptVisible]
    public bool couldSpringForward() => mHorizontal ? ScrollPosition.X < getMaxSpringPos().X : ScrollPosition.Y < getMinSpringPos().Y;

    /// <summary>Clamps a scroll position into the spring limits, lower bound first.</summary>
    [ScriptVisible]
    public Vector3 RoundSpringLimit(Vector3 pos)
    {
        var min = getMinSpringPos();
        var max = getMaxSpringPos();
        if (pos.X < min.X) pos.X = min.X;
        if (pos.X > max.X) pos.X = max.X;
        if (pos.Y < min.Y) pos.Y = min.Y;
        if (pos.Y > max.Y) pos.Y = max.Y;
        return pos;
    }

    /// <summary>The real index shown at a local position of the content (wrapped into the range when <see cref="wrapInCircle"/>).</summary>
    [ScriptVisible]
    public int getRealIndex(Vector3 localPos)
    {
        var r = RawIndex(localPos);
        var range = maxIndex - minIndex;
        if (!wrapInCircle || range <= 0) return r;
        return minIndex + ((r % range) + range) % range;
    }

    [ScriptVisible]
    public int getIndexWithLocalPos(Vector3 localPos) => getIndexWithRealIndex(getRealIndex(localPos));

    /// <summary>The wrap index of the item that shows a real index; -1 without items.</summary>
    [ScriptVisible]
    public int getIndexWithRealIndex(int realIndex)
    {
        var n = mChildren.Count;
        return n == 0 ? -1 : ((realIndex % n) + n) % n;
    }

    /// <summary>Where the item showing a real index belongs, measured from item 0.</summary>
    [ScriptVisible]
    public Vector3 getRealShouldPos(int realIndex)
    {
        if (mChildren.Count == 0) return Vector3.Zero;
        var q = mChildren[0].LocalPosition;
        var a = itemSize * (realIndex - RawIndex(q));
        return mHorizontal ? new Vector3(q.X + a, q.Y, q.Z) : new Vector3(q.X, q.Y - a, q.Z);
    }

    /// <summary>The scroll position that brings a real index to the start of the window, within the spring limits.</summary>
    [ScriptVisible]
    public Vector3 getRealIndexShouldSpringPOS(int realIndex)
    {
        var p = mScroll is null ? Vector3.Zero : mScroll.Transform.LocalPosition;
        if (mHorizontal) p.X = -realIndex * itemSize;
        else p.Y = realIndex * itemSize;
        return RoundSpringLimit(p);
    }

    /// <summary>Moves the items so that one shows <paramref name="realIndex"/> in its place, then wraps and fills them.</summary>
    [ScriptVisible]
    public void WrapChildPosWithRealIndex(int realIndex)
    {
        if (!isStart) StartUp();
        var i = getIndexWithRealIndex(realIndex);
        if (i < 0) return;
        var shift = getRealShouldPos(realIndex) - mChildren[i].LocalPosition;
        for (var k = 0; k < mChildren.Count; k++) mChildren[k].LocalPosition += shift;
        WrapContent();
        RefreshChildData();
    }

    /// <summary>Whether the window reached the end of the range.</summary>
    [ScriptVisible]
    public bool isInBottom()
    {
        if (mPanel is null) return false;
        var a = itemSize * maxIndex;
        var view = mPanel.GetViewSize();
        return mHorizontal ? mPanel.clipOffset.X >= a - view.X : mPanel.clipOffset.Y <= -(a - view.Y);
    }

    private Vector3 ScrollPosition => mScroll is null ? Vector3.Zero : mScroll.Transform.LocalPosition;

    private Vector2 ViewSize => mPanel is null ? Vector2.Zero : mPanel.GetViewSize();

    /// <summary>The real index at a position before any wrapping: the pitch count along the axis, halves to even.</summary>
    private int RawIndex(Vector3 localPos)
    {
        if (itemSize == 0) return 0;
        var along = mHorizontal ? localPos.X / itemSize : -localPos.Y / itemSize;
        return (int)MathF.Round(along, MidpointRounding.ToEven);
    }
}
