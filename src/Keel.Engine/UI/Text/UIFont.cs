using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A font asset: either a bitmap font (a picture and its glyph table, where characters at
/// private-range codes and multi-character symbols are allowed) or, with <see cref="dynamic"/>
/// set, the machine's dynamic CJK font under a name. Bitmap glyphs scale with the label's size
/// against the font's own <see cref="size"/>.
/// </summary>
[ScriptVisible]
public sealed class UIFont : Component, IStateSerializable, IGlyphSource
{
    private List<UIFontGlyph> _glyphs = new();
    private List<UIFontGlyph> _symbols = new();
    private Dictionary<int, UIFontGlyph>? _byCode;

    /// <summary>The picture the glyphs are cut from.</summary>
    public Texture2D? texture;

    /// <summary>The line height the glyphs were drawn at.</summary>
    [ScriptVisible] public int size = 32;

    /// <summary>Pixels from a line's top to its baseline at <see cref="size"/>.</summary>
    [ScriptVisible] public int baseline = 26;

    /// <summary>Stands for the machine's dynamic font instead of a picture.</summary>
    [ScriptVisible] public bool dynamic;

    public IReadOnlyList<UIFontGlyph> Glyphs => _glyphs;

    public IReadOnlyList<UIFontGlyph> Symbols => _symbols;

    private IGlyphSource? Dynamic => dynamic ? Engine.Current.UI.SystemFont : null;

    public Texture2D? Texture => dynamic ? Dynamic?.Texture : texture;

    public int Version => Dynamic?.Version ?? 0;

    public int DefaultSize => dynamic ? Dynamic?.DefaultSize ?? size : size;

    public void AddGlyph(UIFontGlyph glyph)
    {
        if (glyph.sequence.Length > 0) _symbols.Add(glyph);
        else _glyphs.Add(glyph);
        _byCode = null;
    }

    public float Ascent(int pixelSize) => Dynamic?.Ascent(pixelSize) ?? baseline * (float)pixelSize / size;

    public float LineHeight(int pixelSize) => Dynamic?.LineHeight(pixelSize) ?? pixelSize;

    public bool TryGetGlyph(int codepoint, int pixelSize, out UIGlyph glyph)
    {
        if (Dynamic is { } font) return font.TryGetGlyph(codepoint, pixelSize, out glyph);
        if (_byCode is null)
        {
            _byCode = new Dictionary<int, UIFontGlyph>();
            foreach (var g in _glyphs) _byCode[g.code] = g;
        }
        if (!_byCode.TryGetValue(codepoint, out var found) || texture is null)
        {
            glyph = default;
            return false;
        }
        glyph = ToGlyph(found, pixelSize);
        return true;
    }

    public int MatchSymbol(string text, int index, int pixelSize, out UIGlyph glyph)
    {
        glyph = default;
        if (dynamic || texture is null) return 0;
        var best = 0;
        foreach (var symbol in _symbols)
        {
            var sequence = symbol.sequence;
            if (sequence.Length <= best || string.CompareOrdinal(text, index, sequence, 0, sequence.Length) != 0) continue;
            best = sequence.Length;
            glyph = ToGlyph(symbol, pixelSize);
        }
        return best;
    }

    public void Apply() => Dynamic?.Apply();

    private UIGlyph ToGlyph(UIFontGlyph g, int pixelSize)
    {
        var s = (float)pixelSize / size;
        var tw = (float)texture!.Width;
        var th = (float)texture.Height;
        // Offsets run down from the line's top; glyph quads stand on the baseline, y up.
        var top = (baseline - g.offsetY) * s;
        var min = new Vector2(g.offsetX * s, top - g.height * s);
        var max = new Vector2((g.offsetX + g.width) * s, top);
        return new UIGlyph(g.advance * s, min, max, new Vector2(g.x / tw, g.y / th), new Vector2((g.x + g.width) / tw, (g.y + g.height) / th));
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("size", size);
        writer.Write("baseline", baseline);
        writer.Write("dynamic", dynamic);
        if (texture is not null) writer.Write("texture", texture.Name);
        var all = new List<UIFontGlyph>(_glyphs);
        all.AddRange(_symbols);
        writer.WriteRecords("glyphs", all);
    }

    public void ReadState(StateReader reader)
    {
        size = Math.Max(1, reader.ReadInt("size", size));
        baseline = reader.ReadInt("baseline", baseline);
        dynamic = reader.ReadBool("dynamic");
        texture = reader.ReadAsset<Texture2D>("texture");
        _glyphs = new List<UIFontGlyph>();
        _symbols = new List<UIFontGlyph>();
        foreach (var glyph in reader.ReadRecords<UIFontGlyph>("glyphs")) AddGlyph(glyph);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _byCode = null;
    }
}
