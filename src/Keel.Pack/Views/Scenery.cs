using System.Numerics;

namespace Keel.Pack.Views;

/// <summary>
/// The sample game's pictures behind its screens, painted in its low-poly look: a warm sky, a sun,
/// faceted ranges of hills from slate far away to green close by, and a path of ochre.
/// </summary>
public static class Scenery
{
    /// <summary>One picture; <paramref name="seed"/> moves the hills and shifts the light.</summary>
    public static Canvas Paint(int width, int height, int seed, Vector4 skyTop, Vector4 skyHorizon)
    {
        var canvas = new Canvas(width, height);
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            var colour = Vector4.Lerp(skyTop, skyHorizon, MathF.Pow(t, 0.8f));
            for (var x = 0; x < width; x++) canvas.Blend(x, y, colour);
        }
        var random = new Random(seed);
        canvas.Disc(width * (0.25f + 0.5f * (float)random.NextDouble()), height * 0.3f, height * 0.08f, new Vector4(1f, 0.93f, 0.7f, 0.95f));
        Vector4[] ranges =
        [
            new(0.42f, 0.46f, 0.55f, 1f), new(0.36f, 0.5f, 0.4f, 1f), new(0.3f, 0.52f, 0.3f, 1f), new(0.25f, 0.44f, 0.24f, 1f),
        ];
        for (var r = 0; r < ranges.Length; r++)
        {
            var baseY = height * (0.5f + r * 0.12f);
            var points = (6 + r * 2) * 2;
            var step = width / (float)points;
            var previous = new Vector2(-step, baseY);
            for (var i = 0; i <= points + 1; i++)
            {
                // Peaks and saddles take turns along the range.
                var rise = i % 2 == 1 ? height * (0.1f + 0.14f * (float)random.NextDouble()) / (1f + r * 0.5f) : -height * 0.02f * (float)random.NextDouble();
                var peak = new Vector2(i * step + ((float)random.NextDouble() - 0.5f) * step * 0.6f, baseY - rise);
                var shade = ranges[r] * (0.9f + 0.2f * (float)random.NextDouble());
                shade.W = 1f;
                // Two facets per peak: the sunlit face and the shadowed one.
                canvas.Triangle(previous, peak, new Vector2(peak.X, height), (shade * 1.08f) with { W = 1f });
                canvas.Triangle(new Vector2(previous.X, height), previous, new Vector2(peak.X, height), shade);
                previous = peak;
            }
        }
        canvas.Triangle(new Vector2(width * 0.45f, height), new Vector2(width * 0.55f, height), new Vector2(width * 0.52f, height * 0.8f), new Vector4(0.78f, 0.63f, 0.38f, 1f));
        return canvas;
    }
}
