/*
 * Maps engine textures to GPU handles and rebuilds a handle when the texture's version number no
 * longer matches the stored one. Sampled serves drawing and passes render textures on to Target,
 * which also supplies the framebuffer to draw into. Handles stay owned by the cache, so callers
 * must not unload them or keep them past a version change.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Keel.Engine;

/// <summary>The GPU copies of textures: pixel textures uploaded when first drawn and after each <see cref="Texture2D.Apply"/>, render textures created when first used.</summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate entries.
    /// </summary>
    private readonly Dictionary<Texture2D, (int Version, RlTexture Gpu)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (int Version, RenderTexture2D Gpu)> _targets = new(ReferenceEqualityComparer.Instance);

    public RenderTexture2D Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        // A failed lookup leaves the entry at its default with id 0, so this frees only a copy
        // that went stale.
        if (entry.Gpu.Id != 0) Raylib.UnloadRenderTexture(entry.Gpu);
        var gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        _targets[texture] = (texture.Version, gpu);
        return gpu;
    }

    /// <summary>The GPU texture to sample, or Raylib's white one for none.</summary>
    public RlTexture Sampled(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture target:
                return Target(target).Texture;
            case Texture2D pixels:
                if (_textures.TryGetValue(pixels, out var entry) && entry.Version == pixels.Version) return entry.Gpu;
                if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
                var gpu = Upload(pixels);
                _textures[pixels] = (pixels.Version, gpu);
                return gpu;
            default:
                // White leaves a tint unchanged when multiplied, so untextured materials need no
                // shader of their own.
                return new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    private static RlTexture Upload(Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The pixels are copied to the GPU within this call, so the array needs pinning only
            // until then. The image borrows managed memory and must not be unloaded.
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Release(RenderTexture texture)
    {
        // A texture never used as a target or sampled has no entry, so releasing it does nothing.
        if (!_targets.Remove(texture, out var entry)) return;
        Raylib.UnloadRenderTexture(entry.Gpu);
    }

    public void Dispose()
    {
        // Needs the GL context, so this must run before the window closes.
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Gpu);
        foreach (var entry in _targets.Values) Raylib.UnloadRenderTexture(entry.Gpu);
        _textures.Clear();
        _targets.Clear();
    }
}
