using System.Numerics;

namespace Keel.Engine;

/// <summary>General helpers of the toolkit that lists and scroll views need: widget bounds relative to a transform, activation, a child sort by name.</summary>
[ScriptVisible]
public static class UITools
{
    /// <summary>The box around every active widget at or below <paramref name="content"/>, in the space of <paramref name="relativeTo"/>; empty (zero size at the origin) when there is none.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content)
    {
        var toLocal = relativeTo.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Grow(content, toLocal, ref min, ref max);
        if (min.X > max.X) return new Bounds(Vector3.Zero, Vector3.Zero);
        return new Bounds(min, max);
    }

    /// <summary>Sets an object active; a change only when it differs, so that widgets below do not redraw for nothing.</summary>
    [ScriptVisible]
    public static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>Sorts transforms by object name, ordinal.</summary>
    public static void SortByName(List<Transform> list) => list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));

    private static void Grow(Transform t, in Matrix4x4 toLocal, ref Vector3 min, ref Vector3 max)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<UIWidget>() is { IsActiveAndEnabled: true } widget)
        {
            var r = widget.localRect;
            var m = t.LocalToWorldMatrix * toLocal;
            foreach (var corner in (ReadOnlySpan<Vector3>)[new(r.X, r.Y, 0f), new(r.XMax, r.YMax, 0f), new(r.X, r.YMax, 0f), new(r.XMax, r.Y, 0f)])
            {
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Grow(t.GetChild(i), toLocal, ref min, ref max);
    }
}
