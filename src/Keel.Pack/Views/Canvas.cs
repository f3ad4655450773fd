/*
 * Paints shapes by distance: each shape method visits the pixels around its shape, measures from
 * the pixel's centre to the edge (negative inside), and turns that into a coverage of 0.5 - d,
 * clamped to 0..1. Blend takes the coverage, clips to the picture and mixes the colour into the
 * shared byte buffer, so later shapes lie over earlier ones. Colours are Vector4 values from 0 to
 * 1 with alpha in W. Png and Jpg encode the buffer as it stands and leave it unchanged.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Keel.Pack.Views;

/// <summary>An RGBA picture painted in code, top row first, written as PNG or JPG.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Four bytes per pixel, row by row, in the order R, G, B, A; the colours are not premultiplied
    /// by alpha.
    /// </summary>
    private readonly byte[] _rgba;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) Get(int x, int y)
    {
        // Both coordinates must lie inside the picture: an x equal to Width would land on the next
        // row's first pixel.
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Blends a colour over the pixel by its alpha times <paramref name="coverage"/>.</summary>
    public void Blend(int x, int y, Vector4 color, float coverage = 1f)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison covers both
        // ends. Shapes may therefore hang over the edge of the picture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Math.Clamp(color.W * coverage, 0f, 1f);
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var dstA = _rgba[i + 3] / 255f;
        var outA = a + dstA * (1f - a);
        for (var c = 0; c < 3; c++)
        {
            var src = color[c];
            var dst = _rgba[i + c] / 255f;
            // Dividing by the resulting alpha keeps the colour unpremultiplied: white at alpha 0.5
            // over an empty pixel gives 0.5 / 0.5 = 1, so it stays pure white and only the alpha
            // byte is halved.
            var value = outA > 0f ? (src * a + dst * dstA * (1f - a)) / outA : 0f;
            _rgba[i + c] = (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
        }
        _rgba[i + 3] = (byte)Math.Clamp(MathF.Round(outA * 255f), 0f, 255f);
    }

    /// <summary>Fills a rounded rectangle (anti-aliased) with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, and an inner border line.</summary>
    public void RoundedRect(int x0, int y0, int w, int h, float radius, Vector4 top, Vector4 bottom, Vector4 border, float borderWidth)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var d = RoundedDistance(x + 0.5f - x0, y + 0.5f - y0, w, h, radius);
                var inside = Math.Clamp(0.5f - d, 0f, 1f);
                if (inside <= 0f) continue;
                // A height of 1 would divide zero by zero, so a single row takes the top colour.
                var t = h > 1 ? (y - y0) / (float)(h - 1) : 0f;
                Blend(x, y, Vector4.Lerp(top, bottom, t), inside);
                if (borderWidth > 0f)
                {
                    // The band is centred half its width inside the edge: at width 2 it is full at
                    // d = -1 and half covered at d = 0 and d = -2. Multiplying by inside keeps it
                    // from spilling past the shape's own soft edge.
                    var line = Math.Clamp(0.5f - MathF.Abs(d + borderWidth * 0.5f) + borderWidth * 0.5f, 0f, 1f);
                    Blend(x, y, border, line * inside);
                }
            }
    }

    public void Disc(float cx, float cy, float radius, Vector4 color)
    {
        for (var y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
            for (var x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    /// <summary>A thick anti-aliased line segment.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Vector4 color)
    {
        var min = Vector2.Min(a, b) - new Vector2(width + 1f);
        var max = Vector2.Max(a, b) + new Vector2(width + 1f);
        for (var y = (int)min.Y; y <= (int)max.Y; y++)
            for (var x = (int)min.X; x <= (int)max.X; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var ab = b - a;
                // Clamping t to the segment gives the line round ends. The small floor avoids
                // dividing by zero when both points coincide, which then paints a disc as wide as
                // the line.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                var d = Vector2.Distance(p, a + ab * t) - width * 0.5f;
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    /// <summary>A filled triangle (anti-aliased edges).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        for (var y = (int)min.Y - 1; y <= (int)max.Y + 1; y++)
            for (var x = (int)min.X - 1; x <= (int)max.X + 1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The largest of the three distances is negative only for a point inside all three
                // edges. Each call passes the opposite corner, so the corners may come in either
                // winding order.
                var d = MathF.Max(EdgeDistance(a, b, p, c), MathF.Max(EdgeDistance(b, c, p, a), EdgeDistance(c, a, p, b)));
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    public byte[] Png()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(_rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public byte[] Jpg(int quality = 90)
    {
        // Alpha is dropped, not blended against a background: a half-transparent pixel keeps its
        // full stored colour, and an unpainted one comes out black.
        var rgb = new byte[Width * Height * 3];
        for (var i = 0; i < Width * Height; i++)
        {
            rgb[i * 3] = _rgba[i * 4];
            rgb[i * 3 + 1] = _rgba[i * 4 + 1];
            rgb[i * 3 + 2] = _rgba[i * 4 + 2];
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, Width, Height, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    /// <summary>Signed distance from the point to the edge a–b, positive on the side away from <paramref name="inside"/>.</summary>
    private static float EdgeDistance(Vector2 a, Vector2 b, Vector2 p, Vector2 inside)
    {
        var edge = b - a;
        // The two points must differ, because normalising a zero-length edge gives NaN.
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        if (Vector2.Dot(inside - a, normal) > 0f) normal = -normal;
        return Vector2.Dot(p - a, normal);
    }

    /// <summary>Signed distance to a rounded rectangle of size w × h at the origin (negative inside).</summary>
    private static float RoundedDistance(float px, float py, float w, float h, float r)
    {
        // Symmetry folds the four corners into one, and q is measured from the centre of that
        // corner's arc.
        var qx = MathF.Abs(px - w * 0.5f) - (w * 0.5f - r);
        var qy = MathF.Abs(py - h * 0.5f) - (h * 0.5f - r);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        // For a 10 x 10 square with radius 2, the middle has q = -3 on both axes, so the result is
        // 0 - 3 - 2 = -5, five pixels inside the edge.
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
