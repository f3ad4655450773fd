namespace Keel.Engine;

/// <summary>Where a label's glyphs come from: the dynamic font of a TrueType face, or a bitmap font.</summary>
public interface IGlyphSource
{
    /// <summary>The picture the glyphs are cut from.</summary>
    Texture2D? Texture { get; }

    /// <summary>Raised whenever existing glyphs moved in the picture, so that text drawn earlier must be laid out again.</summary>
    int Version { get; }

    /// <summary>The size text is drawn at when a label asks for none.</summary>
    int DefaultSize { get; }

    /// <summary>The glyph of a codepoint at a pixel size; false when the font lacks it.</summary>
    bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph);

    /// <summary>Pixels from a line's top to its baseline, at a size.</summary>
    float Ascent(int size);

    /// <summary>Pixels from one line's top to the next, at a size, before the label's own spacing.</summary>
    float LineHeight(int size);

    /// <summary>An inline symbol (a picture drawn as a glyph) whose sequence starts the text at <paramref name="index"/>; its length in chars, or 0.</summary>
    int MatchSymbol(string text, int index, int size, out UIGlyph glyph);

    /// <summary>Uploads glyphs added since the last call.</summary>
    void Apply();
}
