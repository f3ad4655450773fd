using System.Numerics;
using System.Text.Json.Nodes;
using Keel.Engine;

namespace Keel.Pack.Views;

/// <summary>
/// The bitmap font of damage numbers, drawn from the system face: bold digits (and "+", "-")
/// with a dark outline, in white for normal hits at their own codes, yellow for critical hits at
/// U+E000 + n and green for healing at U+E020 + n (n: the character's place in <see cref="Characters"/>).
/// </summary>
public static class DigitFont
{
    public const string Characters = "0123456789+-";
    public const int CriticalBase = 0xE000, HealingBase = 0xE020;
    public const int Size = 48, Cell = 48, Outline = 3;

    private static readonly Vector4[] Colours = [new(1f, 1f, 1f, 1f), new(1f, 0.86f, 0.2f, 1f), new(0.45f, 0.95f, 0.4f, 1f)];
    private static readonly int[] Bases = [0, CriticalBase, HealingBase];

    /// <summary>The picture (PNG) and the font template. Without a system face (a machine without the CJK font) the digits are drawn as segments.</summary>
    public static (byte[] Png, string Template) Make(string name, string textureName) =>
        Make(name, textureName, SystemFonts.LoadCjkFace() is { } face ? new DynamicFont("digits", face) : null);

    internal static (byte[] Png, string Template) Make(string name, string textureName, DynamicFont? font)
    {
        var width = Characters.Length * Cell;
        var canvas = new Canvas(width, Cell * Colours.Length);
        var glyphs = new JsonArray();
        for (var row = 0; row < Colours.Length; row++)
            for (var i = 0; i < Characters.Length; i++)
            {
                var x0 = i * Cell;
                var y0 = row * Cell;
                var baseline = y0 + Cell - 10;
                UIGlyph glyph;
                float left;
                if (font is not null && font.TryGetGlyph(Characters[i], Size, out glyph))
                {
                    // The glyph stands on a baseline 10 pixels above the cell's bottom, centred across it.
                    left = x0 + (Cell - (glyph.Max.X - glyph.Min.X)) * 0.5f;
                    Stamp(canvas, font.Texture!, glyph, (int)left, baseline, Colours[row]);
                }
                else
                {
                    left = x0 + 10f;
                    Segments(canvas, Characters[i], left, baseline, Colours[row]);
                    glyph = new UIGlyph(26f, default, default, default, default);
                }
                var code = Bases[row] == 0 ? Characters[i] : Bases[row] + i;
                glyphs.Add(new JsonObject
                {
                    ["code"] = code, ["x"] = x0, ["y"] = canvas.Height - y0 - Cell, ["width"] = Cell, ["height"] = Cell,
                    // The cell is wider than its digit: it starts left of the pen so that the outlined digit starts at it.
                    ["offsetX"] = -(int)(left - x0) + Outline, ["offsetY"] = 0, ["advance"] = (int)MathF.Round(glyph.Advance + Outline),
                });
            }
        var template = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "UIFont",
                ["state"] = new JsonObject { ["size"] = Cell, ["baseline"] = Cell - 10, ["texture"] = textureName, ["glyphs"] = glyphs },
            }),
        };
        return (canvas.Png(), template.ToJsonString());
    }

    // Seven segments (a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle) per digit.
    private static readonly string[] Lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>A digit, "+" or "-" as thick segments 24 × 34 pixels standing on the baseline, outlined in dark.</summary>
    private static void Segments(Canvas canvas, char c, float left, int baseline, Vector4 colour)
    {
        var top = baseline - 34f;
        var middle = baseline - 17f;
        var right = left + 20f;
        var lines = new List<(Vector2, Vector2)>();
        if (c == '+') lines.AddRange([(new(left, middle), new(right, middle)), (new(left + 10f, middle - 10f), new(left + 10f, middle + 10f))]);
        else if (c == '-') lines.Add((new(left, middle), new(right, middle)));
        else
            foreach (var segment in Lit[c - '0'])
                lines.Add(segment switch
                {
                    'a' => (new(left, top), new(right, top)),
                    'b' => (new(right, top), new(right, middle)),
                    'c' => (new(right, middle), new(right, baseline)),
                    'd' => (new(left, baseline), new(right, baseline)),
                    'e' => (new(left, middle), new(left, baseline)),
                    'f' => (new(left, top), new(left, middle)),
                    _ => (new(left, middle), new(right, middle)),
                });
        foreach (var (a, b) in lines) canvas.Line(a, b, 6f + 2f * Outline, new Vector4(0.08f, 0.06f, 0.05f, 1f));
        foreach (var (a, b) in lines) canvas.Line(a, b, 6f, colour);
    }

    /// <summary>Copies a glyph's coverage from the font's atlas: first dilated in dark for the outline, then in colour.</summary>
    private static void Stamp(Canvas canvas, Texture2D atlas, UIGlyph glyph, int left, int baseline, Vector4 colour)
    {
        int gx = (int)MathF.Round(glyph.Uv0.X * atlas.Width), gy = (int)MathF.Round(glyph.Uv0.Y * atlas.Height);
        int w = (int)MathF.Round((glyph.Uv1.X - glyph.Uv0.X) * atlas.Width), h = (int)MathF.Round((glyph.Uv1.Y - glyph.Uv0.Y) * atlas.Height);
        var top = baseline - (int)glyph.Max.Y;
        float Coverage(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0f : atlas.Pixels[(gy + h - 1 - y) * atlas.Width + gx + x].A / 255f;
        var dark = new Vector4(0.08f, 0.06f, 0.05f, 1f);
        for (var y = -Outline; y < h + Outline; y++)
            for (var x = -Outline; x < w + Outline; x++)
            {
                var best = 0f;
                for (var dy = -Outline; dy <= Outline; dy++)
                    for (var dx = -Outline; dx <= Outline; dx++)
                        if (dx * dx + dy * dy <= Outline * Outline) best = MathF.Max(best, Coverage(x + dx, y + dy));
                canvas.Blend(left + x, top + y, dark, best);
            }
        // Drawn twice a pixel apart for a bolder stroke.
        for (var pass = 0; pass < 2; pass++)
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++) canvas.Blend(left + x + pass, top + y, colour, Coverage(x, y));
    }
}
