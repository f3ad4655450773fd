namespace Keel.Engine;

/// <summary>
/// A texture that cameras and blits draw into. The backend creates its GPU copy on first use;
/// <see cref="Release"/> frees it. Temporary ones come from the engine's pool
/// (<see cref="GetTemporary"/>, <see cref="ReleaseTemporary"/>).
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture has at least one pixel.");
        Width = width;
        Height = height;
        Depth = depth;
        Format = SystemInfo.SupportsRenderTextureFormat(format) ? format : RenderTextureFormat.Default;
        Repeat = false;
    }

    /// <summary>Bits of the depth buffer: 0 for none, 16 or 24.</summary>
    public int Depth { get; }

    /// <summary>The format given, or <see cref="RenderTextureFormat.Default"/> when that one is not supported here.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>Frees the GPU copy; the next draw into it creates a fresh (cleared) one.</summary>
    public void Release()
    {
        Version++;
        if (Engine.HasCurrent) Engine.Current.Rendering.Backend?.Release(this);
    }

    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        Engine.Current.Rendering.TemporaryTextures.Get(width, height, depth, format);

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null) Engine.Current.Rendering.TemporaryTextures.Release(texture);
    }
}
