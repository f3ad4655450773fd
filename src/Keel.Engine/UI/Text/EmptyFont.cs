namespace Keel.Engine;

/// <summary>The font of a machine without one: every character is missing, so text measures and draws as nothing.</summary>
internal sealed class EmptyFont : IGlyphSource
{
    public static readonly EmptyFont Instance = new();

    public Texture2D? Texture => null;

    public int Version => 0;

    public int DefaultSize => 24;

    public bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph)
    {
        glyph = default;
        return false;
    }

    public float Ascent(int size) => size * 0.8f;

    public float LineHeight(int size) => size;

    public int MatchSymbol(string text, int index, int size, out UIGlyph glyph)
    {
        glyph = default;
        return 0;
    }

    public void Apply()
    {
    }
}
