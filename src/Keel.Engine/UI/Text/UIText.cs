using System.Globalization;
using System.Numerics;
using System.Text;

namespace Keel.Engine;

/// <summary>
/// Text layout shared by measuring, wrapping and drawing, so that all three read one advance per
/// glyph: colour markup "[rrggbb]" / "[rrggbbaa]" … "[-]", links "[url=…]" … "[/url]", inline
/// symbols, spacing, and wrapping at a width (at a space for words, anywhere between CJK characters).
/// </summary>
public static class UIText
{
    /// <summary>What a layout needs: the glyphs, their size, the spacing, and whether markup is read.</summary>
    public readonly record struct Settings(IGlyphSource Font, int Size, float SpacingX, float SpacingY, bool Encoding);

    /// <summary>The length of a markup tag at <paramref name="index"/> (0 when there is none), and the colour it starts (null for "[-]").</summary>
    public static int ParseTag(string text, int index, out Color? color, out bool endsColor)
    {
        color = null;
        endsColor = false;
        if (index + 2 >= text.Length || text[index] != '[') return 0;
        if (text[index + 1] == '-' && text[index + 2] == ']')
        {
            endsColor = true;
            return 3;
        }
        if (IsHexTag(text, index, 6))
        {
            color = ParseHex(text, index + 1, 6);
            return 8;
        }
        if (IsHexTag(text, index, 8))
        {
            color = ParseHex(text, index + 1, 8);
            return 10;
        }
        if (string.CompareOrdinal(text, index, "[url=", 0, 5) == 0)
        {
            var end = text.IndexOf(']', index + 5);
            return end < 0 ? 0 : end - index + 1;
        }
        if (string.CompareOrdinal(text, index, "[/url]", 0, 6) == 0) return 6;
        return 0;
    }

    /// <summary>The text without any markup.</summary>
    public static string StripSymbols(string text)
    {
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            var tag = ParseTag(text, i, out _, out _);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            result.Append(text[i++]);
        }
        return result.ToString();
    }

    /// <summary>The width of one line of text (no line feeds), markup skipped.</summary>
    public static float LineWidth(string text, int start, int end, in Settings s)
    {
        var x = 0f;
        var glyphs = 0;
        for (var i = start; i < end;)
        {
            var advance = Advance(text, ref i, s, out var counts);
            if (!counts) continue;
            x += advance;
            glyphs++;
        }
        return glyphs > 0 ? x + (glyphs - 1) * s.SpacingX : 0f;
    }

    /// <summary>The printed size of text that is already wrapped: the widest line, and the lines' height.</summary>
    public static Vector2 PrintedSize(string text, in Settings s)
    {
        if (text.Length == 0) return Vector2.Zero;
        var width = 0f;
        var lines = 0;
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            width = MathF.Max(width, LineWidth(text, start, end, s));
            lines++;
            if (end >= text.Length) break;
            start = end + 1;
        }
        return new Vector2(width, TextHeight(lines, s));
    }

    public static float TextHeight(int lines, in Settings s) => lines <= 0 ? 0f : lines * s.Font.LineHeight(s.Size) + (lines - 1) * s.SpacingY;

    /// <summary>
    /// Wraps text at <paramref name="maxWidth"/> (0: no limit) into <paramref name="output"/>, keeping
    /// markup; at most <paramref name="maxLines"/> lines (0: any). False when the text did not fit.
    /// </summary>
    public static bool Wrap(string text, in Settings s, float maxWidth, int maxLines, StringBuilder output)
    {
        output.Clear();
        var lines = 1;
        var x = 0f;
        var lineGlyphs = 0;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length;)
        {
            var at = i;
            var c = text[i];
            if (c == '\n')
            {
                if (maxLines > 0 && lines >= maxLines) return false;
                output.Append('\n');
                i++;
                lines++;
                x = 0f;
                lineGlyphs = 0;
                lastSpace = -1;
                continue;
            }
            var advance = Advance(text, ref i, s, out var counts);
            if (!counts)
            {
                output.Append(text, at, i - at);
                continue;
            }
            var next = x + (lineGlyphs > 0 ? s.SpacingX : 0f) + advance;
            if (maxWidth > 0f && lineGlyphs > 0 && MathF.Round(next) > maxWidth && c != ' ')
            {
                if (maxLines > 0 && lines >= maxLines) return false;
                lines++;
                if (lastSpace >= 0 && !IsCjk(c))
                {
                    // A word moves down whole: the space before it becomes the line break.
                    output[lastSpace] = '\n';
                    x -= widthAtSpace;
                    lineGlyphs = output.Length - lastSpace - 1;
                    next = x + (lineGlyphs > 0 ? s.SpacingX : 0f) + advance;
                }
                else
                {
                    output.Append('\n');
                    lineGlyphs = 0;
                    next = advance;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = output.Length;
                widthAtSpace = next;
            }
            output.Append(text, at, i - at);
            x = next;
            lineGlyphs++;
        }
        return true;
    }

    /// <summary>
    /// The advance of what starts at <paramref name="i"/> (a glyph, a symbol or a tag) and moves past it;
    /// <paramref name="counts"/> is false for markup and control characters, which take no room.
    /// </summary>
    internal static float Advance(string text, ref int i, in Settings s, out bool counts)
    {
        if (s.Encoding)
        {
            var symbol = s.Font.MatchSymbol(text, i, s.Size, out var symbolGlyph);
            if (symbol > 0)
            {
                i += symbol;
                counts = true;
                return symbolGlyph.Advance;
            }
            var tag = ParseTag(text, i, out _, out _);
            if (tag > 0)
            {
                i += tag;
                counts = false;
                return 0f;
            }
        }
        var codepoint = CodepointAt(text, ref i);
        if (codepoint < 32)
        {
            counts = false;
            return 0f;
        }
        counts = true;
        return s.Font.TryGetGlyph(codepoint, s.Size, out var glyph) ? glyph.Advance : 0f;
    }

    internal static int CodepointAt(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var value = char.ConvertToUtf32(c, text[i + 1]);
            i += 2;
            return value;
        }
        i++;
        return c;
    }

    public static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xAC00 && c <= 0xD7AF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    private static bool IsHexTag(string text, int index, int digits)
    {
        if (index + digits + 1 >= text.Length || text[index + digits + 1] != ']') return false;
        for (var k = 1; k <= digits; k++)
            if (!char.IsAsciiHexDigit(text[index + k])) return false;
        return true;
    }

    private static Color ParseHex(string text, int start, int digits)
    {
        var value = uint.Parse(text.AsSpan(start, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (digits == 6) value = (value << 8) | 0xFF;
        return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
