using System.Numerics;

namespace Keel.Engine;

/// <summary>Lays its active children out in columns sized by their widgets' rects, rows as tall as their tallest cell, with padding.</summary>
[ScriptVisible]
public sealed class UITable : UILayout
{
    /// <summary>Cells per row; 0 puts all in one row.</summary>
    [ScriptVisible] public int columns;

    [ScriptVisible] public Vector2 padding;

    protected override void LayOut()
    {
        var cells = new List<(Transform T, Rect R)>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var widget = child.GameObject.GetComponent<UIWidget>() ?? child.GameObject.GetComponentInChildren<UIWidget>();
            cells.Add((child, widget?.localRect ?? default));
        }
        var perRow = columns > 0 ? columns : Math.Max(1, cells.Count);
        var widths = new float[perRow];
        var rows = (cells.Count + perRow - 1) / perRow;
        var heights = new float[Math.Max(1, rows)];
        for (var i = 0; i < cells.Count; i++)
        {
            widths[i % perRow] = MathF.Max(widths[i % perRow], cells[i].R.Width);
            heights[i / perRow] = MathF.Max(heights[i / perRow], cells[i].R.Height);
        }
        var y = 0f;
        for (var row = 0; row < rows; row++)
        {
            var x = 0f;
            for (var col = 0; col < perRow && row * perRow + col < cells.Count; col++)
            {
                var (t, r) = cells[row * perRow + col];
                // The cell's rect is placed with its top-left corner at the pen.
                t.LocalPosition = new Vector3(x + padding.X - r.X, y - padding.Y - r.YMax, t.LocalPosition.Z);
                x += widths[col] + padding.X * 2f;
            }
            y -= heights[row] + padding.Y * 2f;
        }
    }
}
