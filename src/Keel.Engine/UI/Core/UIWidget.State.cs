/*
 * Saves and restores the fields widgets share, called from a concrete widget's own WriteState and
 * ReadState.
 */
namespace Keel.Engine;

public abstract partial class UIWidget
{
    /// <summary>The fields every widget shares, for the widget kinds' own state.</summary>
    protected void WriteWidget(StateWriter writer)
    {
        writer.Write("depth", _depth);
        writer.Write("width", _width);
        writer.Write("height", _height);
        writer.Write("pivot", _pivot.ToString());
        UIState.WriteColor(writer, "color", _color);
        writer.Write("alpha", alpha);
    }

    protected void ReadWidget(StateReader reader)
    {
        // Assigning the backing fields skips the setters, so no resize or depth notification runs
        // during loading.
        _depth = reader.ReadInt("depth");
        _width = Math.Max(2, reader.ReadInt("width", _width));
        _height = Math.Max(2, reader.ReadInt("height", _height));
        _pivot = UIState.ReadEnum(reader, "pivot", _pivot);
        _color = UIState.ReadColor(reader, "color", _color);
        alpha = reader.ReadFloat("alpha", 1f);
        // Set by hand because the skipped setters would otherwise have marked the geometry.
        GeometryStale = true;
    }
}
