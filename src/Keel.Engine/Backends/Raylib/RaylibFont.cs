using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// The overlay's font. Raylib needs every codepoint up front, so the atlas holds printable
/// ASCII plus every codepoint seen so far, and is rebuilt when a text brings new ones. Without
/// font data it falls back to Raylib's built-in font, which covers Latin only.
/// </summary>
internal sealed class RaylibFont : IDisposable
{
    private const int BaseSize = 32;

    private byte[]? _fontData;
    private readonly HashSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;
    private bool _stale = true;

    public RaylibFont(byte[]? fontData)
    {
        _fontData = fontData;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>Makes sure the next atlas has every codepoint of <paramref name="text"/>.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (_codepoints.Add(rune.Value)) _stale = true;
    }

    public Font Current
    {
        get
        {
            if (_fontData is null) return Raylib.GetFontDefault();
            if (_stale) Reload(_fontData);
            return _font;
        }
    }

    private void Reload(byte[] fontData)
    {
        _stale = false;
        var codepoints = new int[_codepoints.Count];
        _codepoints.CopyTo(codepoints);
        var font = Raylib.LoadFontFromMemory(".ttf", fontData, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            Log.Warning("The CJK font could not be loaded; text falls back to the built-in Latin font.");
            _fontData = null;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Unload();
        _font = font;
        _loaded = true;
    }

    private void Unload()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
