/*
 * Computes each child's cell from its place in the list of children, so sibling order, or name
 * order when sorted, decides the layout. The base class calls LayOut from Reposition, either
 * directly or in the next Update after a request, and then rests; changed fields or children
 * therefore show only at the next layout. LayOut ends by letting a scroll view above the grid
 * correct its position.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Lays its active children out in cells of a fixed size, row by row (or column by column), from the top left.</summary>
[ScriptVisible]
public sealed class UIGrid : UILayout, IStateSerializable
{
    [ScriptVisible]
    public enum Arrangement
    {
        Horizontal,
        Vertical,
    }

    [ScriptVisible] public Arrangement arrangement = Arrangement.Horizontal;
    [ScriptVisible] public float cellWidth = 200f;
    [ScriptVisible] public float cellHeight = 200f;

    /// <summary>Cells per row (or column); 0 puts all in one line.</summary>
    [ScriptVisible] public int maxPerLine;

    [ScriptVisible] public bool hideInactive = true;

    /// <summary>Orders children by name before laying them out.</summary>
    [ScriptVisible] public bool sorted;

    protected override void LayOut()
    {
        var children = new List<Transform>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!hideInactive || child.GameObject.ActiveSelf) children.Add(child);
        }
        if (sorted) UITools.SortByName(children);
        for (var i = 0; i < children.Count; i++)
        {
            var line = maxPerLine > 0 ? i / maxPerLine : 0;
            var cell = maxPerLine > 0 ? i % maxPerLine : i;
            var (x, y) = arrangement == Arrangement.Horizontal ? (cell, line) : (line, cell);
            var child = children[i];
            // Y is negated so that later rows go downwards; Z is kept, so a child's own depth
            // offset survives.
            child.LocalPosition = new Vector3(x * cellWidth, -y * cellHeight, child.LocalPosition.Z);
        }
        // Must follow the loop, since the bounds depend on the new positions.
        GetComponentInParentScroll()?.RestrictWithinBounds(true);
    }

    private UIScrollView? GetComponentInParentScroll() => Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>();

    public void WriteState(StateWriter writer)
    {
        // Stored by member name, so renaming an Arrangement member affects saved states.
        writer.Write("arrangement", arrangement.ToString());
        writer.Write("cellWidth", cellWidth);
        writer.Write("cellHeight", cellHeight);
        writer.Write("maxPerLine", maxPerLine);
    }

    public void ReadState(StateReader reader)
    {
        arrangement = UIState.ReadEnum(reader, "arrangement", arrangement);
        cellWidth = reader.ReadFloat("cellWidth", cellWidth);
        cellHeight = reader.ReadFloat("cellHeight", cellHeight);
        maxPerLine = reader.ReadInt("maxPerLine");
    }
}
