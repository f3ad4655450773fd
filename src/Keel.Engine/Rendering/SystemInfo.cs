namespace Keel.Engine;

/// <summary>What the renderer can do here.</summary>
public static class SystemInfo
{
    /// <summary>Full-screen image effects run: every backend has render textures and blits.</summary>
    public static bool SupportsImageEffects => true;

    public static bool SupportsRenderTextures => true;

    /// <summary>Colour formats of 8 bits per channel or fewer, and depth; the backend has no floating-point targets.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) =>
        format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32 or RenderTextureFormat.RGB565 or RenderTextureFormat.Depth;
}
