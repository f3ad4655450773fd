using System.Numerics;

namespace Keel.Pack.Views;

/// <summary>
/// The effects' small pictures, drawn in code in white (the materials tint them) with the shape in
/// alpha: "streaks", soft vertical light streaks that tile up and down for a scrolling pillar,
/// "ring", a soft glowing ring for halos and ground glows, "dashes", a circle of dashes around a
/// thin inner ring that shows when it turns, and "glow", a soft round light that fades to its edge.
/// </summary>
public static class EffectTextures
{
    public const int Size = 64;

    public static byte[] Png(string kind)
    {
        var canvas = new Canvas(Size, Size);
        Func<float, float, float> alpha = kind switch
        {
            "streaks" => Streaks,
            "ring" => Ring,
            "dashes" => Dashes,
            "glow" => Glow,
            _ => throw new InvalidDataException($"no effect picture is named \"{kind}\""),
        };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                canvas.Blend(x, y, new Vector4(1f, 1f, 1f, alpha((x + 0.5f) / Size, (y + 0.5f) / Size)));
        return canvas.Png();
    }

    // Columns of different widths and brightness, each fading in and out along its length; both
    // directions wrap, so the picture tiles without a seam.
    private static float Streaks(float u, float v)
    {
        float[] columns = [0.08f, 0.27f, 0.41f, 0.63f, 0.79f, 0.92f];
        float[] phases = [0.1f, 0.55f, 0.3f, 0.8f, 0.05f, 0.45f];
        var a = 0.04f;
        for (var i = 0; i < columns.Length; i++)
        {
            var d = MathF.Abs(u - columns[i]);
            d = MathF.Min(d, 1f - d);
            var across = MathF.Max(0f, 1f - d / (0.035f + 0.012f * (i % 3)));
            var along = 0.5f + 0.5f * MathF.Cos((v + phases[i]) * MathF.Tau);
            a += across * across * along * (0.75f + 0.2f * (i % 2));
        }
        return Math.Clamp(a, 0f, 1f);
    }

    private static float Dashes(float u, float v)
    {
        var d = new Vector2(u, v) - new Vector2(0.5f);
        var r = d.Length() * 2f;
        var angle = MathF.Atan2(d.Y, d.X);
        var dash = MathF.Max(0f, MathF.Cos(angle * 9f)) > 0.35f ? 1f : 0f;
        var outer = MathF.Exp(-MathF.Pow((r - 0.86f) / 0.06f, 2f)) * dash;
        var inner = MathF.Exp(-MathF.Pow((r - 0.62f) / 0.03f, 2f)) * 0.8f;
        return Math.Clamp(outer + inner, 0f, 1f);
    }

    private static float Glow(float u, float v)
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var fade = Math.Clamp(1f - r, 0f, 1f);
        return fade * fade * (3f - 2f * fade);
    }

    private static float Ring(float u, float v)
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var band = MathF.Exp(-MathF.Pow((r - 0.78f) / 0.12f, 2f));
        var inner = MathF.Max(0f, 1f - r) * 0.25f;
        return Math.Clamp(band + inner, 0f, 1f);
    }
}
