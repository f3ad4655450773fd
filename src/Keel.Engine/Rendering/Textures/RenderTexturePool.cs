namespace Keel.Engine;

/// <summary>
/// Temporary render textures: a released one is handed out again for the same size, depth and
/// format. Ones unused for a few frames are freed, so that a size that is no longer asked for
/// does not hold memory.
/// </summary>
public sealed class RenderTexturePool
{
    private const int FramesKept = 8;

    private readonly List<(RenderTexture Texture, int ReleasedFrame)> _free = new();
    private readonly HashSet<RenderTexture> _lent = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int LentCount => _lent.Count;

    public int FreeCount => _free.Count;

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        var wanted = SystemInfo.SupportsRenderTextureFormat(format) ? format : RenderTextureFormat.Default;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var texture = _free[i].Texture;
            if (texture.Width != width || texture.Height != height || texture.Depth != depth || texture.Format != wanted) continue;
            _free.RemoveAt(i);
            _lent.Add(texture);
            return texture;
        }
        var created = new RenderTexture(width, height, depth, wanted) { Name = "TempBuffer" };
        _lent.Add(created);
        return created;
    }

    /// <summary>Gives a temporary texture back; a texture that was not lent is left alone.</summary>
    public void Release(RenderTexture texture)
    {
        if (_lent.Remove(texture)) _free.Add((texture, _frame));
    }

    /// <summary>Once per drawn frame: frees the textures nobody asked for lately.</summary>
    internal void EndFrame()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].ReleasedFrame <= FramesKept) continue;
            _free[i].Texture.Release();
            _free.RemoveAt(i);
        }
    }
}
