namespace Keel.Engine;

public enum RenderTextureFormat
{
    /// <summary>The device's usual colour format: 32-bit ARGB here.</summary>
    Default,
    ARGB32,
    RGB565,
    ARGBHalf,
    ARGBFloat,
    Depth,
}
