/*
 * Moves the carousel by button, by finger or back to its start item. A glide keeps its start value
 * in originHorizontalValue and its goal in curHorizontalValue; while enableLerpTween is set,
 * Update calls TweenViewToTarget each frame, and the last step lights and reports the centred
 * item. canChangeItem is false from the start of a glide to its end and holds off the buttons and
 * OnRest, but not the finger. The moves need the item list and the spacing that Start fills in.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

public sealed partial class CEnhanceScrollView
{
    /// <summary>Starts a glide that centres <paramref name="selectItem"/>; nothing while another glide to a chosen item runs.</summary>
    [ScriptVisible]
    public void SetHorizontalTargetItemIndex(CEnhanceItem selectItem, bool isRight)
    {
        if (!canChangeItem || selectItem == curCenterItem) return;
        canChangeItem = false;
        preCenterItem = curCenterItem;
        curCenterItem = selectItem;
        SortEnhanceItem();
        // Ranks count from the left in the present layout, so the sort must come first. Unlike
        // hierarchy indices, they make the way from the last item round to the first a single
        // step.
        var previous = preCenterItem is null ? 0 : Math.Abs(preCenterItem.RealIndex);
        var steps = Math.Abs(Math.Abs(curCenterItem.RealIndex) - previous);
        originHorizontalValue = curHorizontalValue;
        // An item on the right has a larger offset, so the value must fall to bring it to 0.5.
        // With five items the spacing is 0.2: going from rank 2 to rank 3 is one step, and 0.5
        // becomes 0.3.
        curHorizontalValue += (isRight ? -dFactor : dFactor) * steps;
        mCurrentDuration = 0f;
        enableLerpTween = true;
    }

    /// <summary>Centres the next item; after the last comes the first.</summary>
    [ScriptVisible]
    public void OnBtnRightClick()
    {
        if (!canChangeItem || curCenterItem is null || listEnhanceItems.Length == 0) return;
        var next = (curCenterItem.CurveOffSetIndex + 1) % listEnhanceItems.Length;
        SetHorizontalTargetItemIndex(listEnhanceItems[next], true);
    }

    /// <summary>Centres the previous item; before the first comes the last.</summary>
    [ScriptVisible]
    public void OnBtnLeftClick()
    {
        if (!canChangeItem || curCenterItem is null || listEnhanceItems.Length == 0) return;
        var n = listEnhanceItems.Length;
        // Adding n keeps the remainder from being negative: with five items, index 0 gives (0 - 1
        // + 5) % 5 = 4.
        var previous = (curCenterItem.CurveOffSetIndex - 1 + n) % n;
        SetHorizontalTargetItemIndex(listEnhanceItems[previous], false);
    }

    /// <summary>Centres the start item at once and reports it.</summary>
    [ScriptVisible]
    public void OnRest()
    {
        if (!canChangeItem || listEnhanceItems.Length == 0 || startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Length) return;
        CentreStartItem();
        // CentreStartItem has made start and goal equal, so this step leaves the layout as it is.
        TweenViewToTarget();
    }

    /// <summary>Follows the finger: moves the carousel at once by the drag's x in curve time.</summary>
    [ScriptVisible]
    public void OnDragEnhanceViewMove(Vector2 delta)
    {
        // NaN must not get in: the value is a running sum and would stay NaN.
        if (delta.X == 0f || float.IsNaN(delta.X) || listEnhanceItems.Length == 0) return;
        curHorizontalValue += delta.X * factor;
        SortEnhanceItem();
        // Start and goal move together, so no distance is left for a glide to cover.
        originHorizontalValue = curHorizontalValue;
        UpdateEnhanceScrollView(curHorizontalValue);
        ApplySelectStates();
        enableLerpTween = false;
    }

    /// <summary>Snaps to the item nearest the centre when the finger lifts.</summary>
    [ScriptVisible]
    public void OnDragEnhanceViewEnd()
    {
        if (listEnhanceItems.Length == 0) return;
        var v = curHorizontalValue;
        var a = v >= 0f ? 0.5f : -0.5f;
        var f = MathF.Abs(v - MathF.Truncate(v));
        CEnhanceItem picked = listEnhanceItems[0];
        var best = float.MaxValue;
        foreach (var item in listEnhanceItems)
        {
            // An item is centred when the value's fraction equals 0.5 minus its offset, mirrored
            // for negative values. With five items and v = 0.66, the item at offset -0.2 wants 0.7
            // and misses by only 0.04, so it is picked. On a tie the earlier item stays.
            var distance = MathF.Abs(f - MathF.Abs(a - item.CenterOffSet));
            if (distance >= best) continue;
            best = distance;
            picked = item;
        }
        originHorizontalValue = v;
        preCenterItem = curCenterItem;
        curCenterItem = picked;
        // The whole turns are kept so that the glide stays short: 1.66 goes to 1.7, not back to
        // 0.7.
        curHorizontalValue = MathF.Truncate(v) + (a - picked.CenterOffSet);
        mCurrentDuration = 0f;
        enableLerpTween = true;
        canChangeItem = false;
    }

    /// <summary>Turns drag input on (it needs the source camera) or off.</summary>
    [ScriptVisible]
    public void EnableDrag(bool isEnabled)
    {
        if (!isEnabled)
        {
            if (dragController is not null) dragController.Enabled = false;
            return;
        }
        if (sourceCamera is null)
        {
            Log.Warning("## Source Camera for drag scroll view is null ##");
            return;
        }
        // The controller is found or added once and then kept, so turning drag off and on reuses
        // it.
        dragController ??= GetComponent<CEnhanceScrollViewDragController>() ?? GameObject.AddComponent<CEnhanceScrollViewDragController>();
        dragController.Enabled = true;
        dragController.SetTargetCamera(sourceCamera, 1 << Layers.Back2d);
    }

    /// <summary>One step of a glide; at its end the centred item is lit and reports itself.</summary>
    private void TweenViewToTarget()
    {
        mCurrentDuration = MathF.Min(mCurrentDuration + Time.DeltaTime, lerpDuration);
        // A duration of zero or less ends the glide in its first step. Otherwise the share is
        // linear: after 0.05 of 0.2 seconds, a glide from 0.5 to 0.3 stands at 0.45.
        var t = lerpDuration > 0f ? mCurrentDuration / lerpDuration : 1f;
        UpdateEnhanceScrollView(originHorizontalValue + (curHorizontalValue - originHorizontalValue) * Math.Clamp(t, 0f, 1f));
        if (mCurrentDuration < lerpDuration) return;
        // Both flags are set before OnDragEnd, so a glide started from within that call is not
        // cancelled here afterwards.
        canChangeItem = true;
        enableLerpTween = false;
        // Off comes before on, because after a short drag both fields can hold the same item,
        // which must end up lit.
        preCenterItem?.SetSelectState(false);
        if (curCenterItem is null) return;
        curCenterItem.SetSelectState(true);
        curCenterItem.OnDragEnd();
    }

    /// <summary>
    /// Stores the authored settings only; spacing, ranks and the centred item are worked out again
    /// by Start. The names must match those in ReadState.
    /// </summary>
    public void WriteState(StateWriter writer)
    {
        writer.WriteRecord("scaleCurve", scaleCurve);
        writer.WriteRecord("xCurve", xCurve);
        writer.WriteRecord("yCurve", yCurve);
        writer.WriteRecord("depthCurve", depthCurve);
        writer.Write("startCenterIndex", startCenterIndex);
        writer.Write("cellWidth", cellWidth);
        writer.Write("yFixedPositionValue", yFixedPositionValue);
        writer.Write("xPositionOffSetValue", xPositionOffSetValue);
        writer.Write("HorizontalHegiht", HorizontalHegiht);
        writer.Write("scaleCollider", scaleCollider);
        writer.Write("lerpDuration", lerpDuration);
        writer.Write("factor", factor);
        writer.Write("depthFactor", depthFactor);
        writer.Write("scaleList", string.Join(',', scaleList));
    }

    public void ReadState(StateReader reader)
    {
        scaleCurve = reader.ReadRecord<KeyframeCurve>("scaleCurve") ?? scaleCurve;
        xCurve = reader.ReadRecord<KeyframeCurve>("xCurve") ?? xCurve;
        yCurve = reader.ReadRecord<KeyframeCurve>("yCurve") ?? yCurve;
        depthCurve = reader.ReadRecord<KeyframeCurve>("depthCurve") ?? depthCurve;
        // The range is not checked here; Start replaces an index outside the item list with the
        // middle one.
        startCenterIndex = reader.ReadInt("startCenterIndex");
        cellWidth = reader.ReadFloat("cellWidth", cellWidth);
        yFixedPositionValue = reader.ReadFloat("yFixedPositionValue", yFixedPositionValue);
        xPositionOffSetValue = reader.ReadFloat("xPositionOffSetValue", xPositionOffSetValue);
        HorizontalHegiht = reader.ReadFloat("HorizontalHegiht");
        scaleCollider = reader.ReadBool("scaleCollider");
        lerpDuration = reader.ReadFloat("lerpDuration", lerpDuration);
        factor = reader.ReadFloat("factor", factor);
        depthFactor = reader.ReadInt("depthFactor", depthFactor);
        var scales = reader.ReadString("scaleList");
        // An entry that is not a whole number counts as 1, as a missing one does.
        if (scales.Length > 0) scaleList = Array.ConvertAll(scales.Split(','), static s => int.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 1);
    }
}
