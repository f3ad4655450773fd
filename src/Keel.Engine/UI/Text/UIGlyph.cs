using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// One glyph as text is laid out with it: how far it moves the pen, and the quad it draws relative
/// to the pen on the baseline (y up), with its texture rect. Measurement, wrapping and drawing all
/// read the same advance, so they agree to the pixel.
/// </summary>
public readonly record struct UIGlyph(float Advance, Vector2 Min, Vector2 Max, Vector2 Uv0, Vector2 Uv1)
{
    /// <summary>A glyph that draws nothing (a space, or a missing character).</summary>
    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;
}
