namespace Keel.Engine;

/// <summary>
/// One character of a bitmap font: its rect in the font's picture (pixels from the lower left),
/// where that rect sits from the pen (x right, y down from the line's top) and how far it moves
/// the pen. A symbol is the same for a sequence of characters instead of one code.
/// </summary>
public sealed class UIFontGlyph : IStateSerializable
{
    public int code;
    public string sequence = "";
    public int x;
    public int y;
    public int width;
    public int height;
    public int offsetX;
    public int offsetY;
    public int advance;

    public void WriteState(StateWriter writer)
    {
        if (sequence.Length > 0) writer.Write("sequence", sequence);
        else writer.Write("code", code);
        writer.Write("x", x);
        writer.Write("y", y);
        writer.Write("width", width);
        writer.Write("height", height);
        writer.Write("offsetX", offsetX);
        writer.Write("offsetY", offsetY);
        writer.Write("advance", advance);
    }

    public void ReadState(StateReader reader)
    {
        code = reader.ReadInt("code");
        sequence = reader.ReadString("sequence");
        x = reader.ReadInt("x");
        y = reader.ReadInt("y");
        width = reader.ReadInt("width");
        height = reader.ReadInt("height");
        offsetX = reader.ReadInt("offsetX");
        offsetY = reader.ReadInt("offsetY");
        advance = reader.ReadInt("advance", width);
    }
}
