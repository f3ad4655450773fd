/*
 * Plain record that UIAtlas stores and looks up by name, and that UISprite turns into the pixel
 * rect and borders it draws.
 */
namespace Keel.Engine;

/// <summary>
/// One picture of an atlas: its rect in pixels from the atlas's lower-left corner, and the
/// borders (left, right, top, bottom) that a sliced sprite keeps unstretched.
/// </summary>
[ScriptVisible]
public sealed class UISpriteData : IStateSerializable
{
    /// <summary>
    /// UIAtlas matches this by ordinal comparison, and the first of duplicate names wins. Its index
    /// is built once, so a later rename goes unseen until the index is rebuilt.
    /// </summary>
    [ScriptVisible] public string name = "";
    [ScriptVisible] public int x;
    [ScriptVisible] public int y;
    [ScriptVisible] public int width;
    [ScriptVisible] public int height;
    /// <summary>
    /// Borders are in picture pixels and shrink when the widget is too small: left 10 and right 10
    /// in a width of 10 draw as 5 each.
    /// </summary>
    [ScriptVisible] public int borderLeft;
    [ScriptVisible] public int borderRight;
    [ScriptVisible] public int borderTop;
    [ScriptVisible] public int borderBottom;

    /// <summary>
    /// The OR is non-zero as soon as one border is, for example 0 | 0 | 4 | 0 = 4.
    /// </summary>
    [ScriptVisible]
    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public void WriteState(StateWriter writer)
    {
        writer.Write("name", name);
        writer.Write("x", x);
        writer.Write("y", y);
        writer.Write("width", width);
        writer.Write("height", height);
        writer.Write("borderLeft", borderLeft);
        writer.Write("borderRight", borderRight);
        writer.Write("borderTop", borderTop);
        writer.Write("borderBottom", borderBottom);
    }

    /// <summary>
    /// Keys must stay the same as in WriteState, or saved values are not found.
    /// </summary>
    public void ReadState(StateReader reader)
    {
        name = reader.ReadString("name");
        x = reader.ReadInt("x");
        y = reader.ReadInt("y");
        width = reader.ReadInt("width");
        height = reader.ReadInt("height");
        borderLeft = reader.ReadInt("borderLeft");
        borderRight = reader.ReadInt("borderRight");
        borderTop = reader.ReadInt("borderTop");
        borderBottom = reader.ReadInt("borderBottom");
    }
}
