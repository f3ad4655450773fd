using System.Numerics;
using StbTrueTypeSharp;

namespace Keel.Engine;

/// <summary>
/// A TrueType face whose glyph atlas fills on demand: a glyph is rasterised the first time a
/// label needs it at a size, so any of the face's characters (all of CJK included) shows on first
/// use without listing them up front. The atlas starts at 512 pixels square and doubles (to 4096)
/// when full; doubling moves every glyph's texture rect, which <see cref="Version"/> tells labels.
/// </summary>
public sealed unsafe class DynamicFont : IGlyphSource
{
    private const int Padding = 1;
    private const int MaxAtlas = 4096;

    private readonly StbTrueType.stbtt_fontinfo _font;
    private readonly Dictionary<long, Entry> _glyphs = new();
    private readonly int _ascent;
    private readonly int _descent;
    private Texture2D _texture;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _pending;
    private byte[] _scratch = new byte[64 * 64];
    private bool _warnedFull;

    public DynamicFont(string name, byte[] ttf)
    {
        Name = name;
        _font = StbTrueType.CreateFont(ttf, 0) ?? throw new InvalidDataException($"\"{name}\" is not a TrueType face.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _texture = NewAtlas(512);
    }

    public string Name { get; }

    public Texture2D? Texture => _texture;

    public int Version { get; private set; }

    public int DefaultSize => 24;

    /// <summary>Glyphs rasterised so far, over all sizes.</summary>
    public int GlyphCount => _glyphs.Count;

    public float Ascent(int size) => _ascent * Scale(size);

    public float LineHeight(int size) => (_ascent - _descent) * Scale(size);

    public int MatchSymbol(string text, int index, int size, out UIGlyph glyph)
    {
        glyph = default;
        return 0;
    }

    /// <summary>Whether the face has a glyph for the codepoint at all.</summary>
    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_font, codepoint) != 0;

    public bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph)
    {
        var key = ((long)codepoint << 16) | (uint)size;
        if (!_glyphs.TryGetValue(key, out var entry))
        {
            if (!HasGlyph(codepoint) && codepoint != ' ')
            {
                glyph = default;
                return false;
            }
            entry = Rasterise(codepoint, size);
            _glyphs[key] = entry;
        }
        var w = (float)_texture.Width;
        var h = (float)_texture.Height;
        glyph = new UIGlyph(entry.Advance, entry.Min, entry.Max,
            new Vector2(entry.X / w, entry.Y / h), new Vector2((entry.X + entry.Width) / w, (entry.Y + entry.Height) / h));
        return true;
    }

    public void Apply()
    {
        if (!_pending) return;
        _pending = false;
        _texture.Apply();
    }

    private float Scale(int size) => StbTrueType.stbtt_ScaleForPixelHeight(_font, size);

    private Entry Rasterise(int codepoint, int size)
    {
        var scale = Scale(size);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointHMetrics(_font, codepoint, &advance, &bearing);
        StbTrueType.stbtt_GetCodepointBitmapBox(_font, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        var entry = new Entry { Advance = advance * scale, Min = new Vector2(x0, -y1), Max = new Vector2(x1, -y0), Width = width, Height = height };
        if (width <= 0 || height <= 0)
        {
            entry.Min = entry.Max = Vector2.Zero;
            return entry;
        }
        if (!Place(width, height, out entry.X, out entry.Y))
        {
            if (!_warnedFull) Log.Warning($"The glyph atlas of font \"{Name}\" is full at {MaxAtlas} pixels; new characters do not show.");
            _warnedFull = true;
            entry.Min = entry.Max = Vector2.Zero;
            return entry;
        }
        if (_scratch.Length < width * height) _scratch = new byte[width * height];
        fixed (byte* bitmap = _scratch) StbTrueType.stbtt_MakeCodepointBitmap(_font, bitmap, width, height, width, scale, scale, codepoint);
        // The bitmap runs top row first; the atlas stores its bottom row first.
        var pixels = _texture.Pixels;
        for (var row = 0; row < height; row++)
        {
            var target = (entry.Y + height - 1 - row) * _texture.Width + entry.X;
            for (var col = 0; col < width; col++) pixels[target + col] = new Color32(255, 255, 255, _scratch[row * width + col]);
        }
        _pending = true;
        return entry;
    }

    /// <summary>Finds room on the shelves, doubling the atlas when it is full.</summary>
    private bool Place(int width, int height, out int x, out int y)
    {
        while (true)
        {
            var size = _texture.Width;
            if (_shelfX + width + Padding > size)
            {
                _shelfY += _shelfHeight + Padding;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + height + Padding <= size && width + Padding <= size)
            {
                x = _shelfX;
                y = _shelfY;
                _shelfX += width + Padding;
                _shelfHeight = Math.Max(_shelfHeight, height);
                return true;
            }
            if (size >= MaxAtlas)
            {
                x = y = 0;
                return false;
            }
            Grow(size * 2);
        }
    }

    private void Grow(int size)
    {
        var old = _texture;
        var grown = NewAtlas(size);
        for (var row = 0; row < old.Height; row++) Array.Copy(old.Pixels, row * old.Width, grown.Pixels, row * size, old.Width);
        // The shelves keep their places: only the texture rects scale.
        _texture = grown;
        _pending = true;
        Version++;
    }

    private Texture2D NewAtlas(int size)
    {
        var texture = new Texture2D(size, size) { Name = "Font " + Name, Repeat = false };
        Array.Fill(texture.Pixels, new Color32(255, 255, 255, 0));
        return texture;
    }

    private struct Entry
    {
        public float Advance;
        public Vector2 Min;
        public Vector2 Max;
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }
}
