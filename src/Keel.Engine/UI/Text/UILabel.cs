using System.Numerics;
using System.Text;

namespace Keel.Engine;

/// <summary>
/// A text widget. Text comes from the machine's dynamic CJK font unless a bitmap <see cref="font"/>
/// is given (or named, loaded when first drawn); it is wrapped at the widget's width as the
/// overflow mode says, coloured by markup when <see cref="supportEncoding"/> is on, and laid out
/// by the same glyph advances that <see cref="printedSize"/> and <see cref="Wrap"/> measure with.
/// </summary>
[ScriptVisible]
public sealed partial class UILabel : UIWidget, IStateSerializable
{
    private string _text = "";
    private UIFont? _font;
    private string _fontName = "";
    private int _fontSize = 24;
    private int _spacingX;
    private int _spacingY;
    private UILabelOverflow _overflow = UILabelOverflow.ClampContent;
    private UILabelAlignment _alignment = UILabelAlignment.Automatic;
    private bool _encoding = true;
    private int _maxLineCount;
    private string _processed = "";
    private bool _processedStale = true;
    private int _fontVersion = -1;
    private StringBuilder? _scratch;
    private bool _resizing;

    [ScriptVisible]
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            TextChanged();
        }
    }

    /// <summary>A bitmap font; null draws with the dynamic font.</summary>
    [ScriptVisible]
    public UIFont? font
    {
        get => _font ??= _fontName.Length > 0 ? Engine.Current.UI.FontLoader?.Invoke(_fontName) : null;
        set
        {
            if (_font == value) return;
            _font = value;
            TextChanged();
        }
    }

    /// <summary>The font's asset name, loaded through the UI's font loader when first drawn.</summary>
    [ScriptVisible]
    public string fontName
    {
        get => _fontName;
        set
        {
            if (_fontName == value) return;
            _fontName = value ?? "";
            _font = null;
            TextChanged();
        }
    }

    [ScriptVisible]
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    [ScriptVisible]
    public int spacingX
    {
        get => _spacingX;
        set => Set(ref _spacingX, value);
    }

    [ScriptVisible]
    public int spacingY
    {
        get => _spacingY;
        set => Set(ref _spacingY, value);
    }

    [ScriptVisible]
    public UILabelOverflow overflowMethod
    {
        get => _overflow;
        set
        {
            if (_overflow == value) return;
            _overflow = value;
            TextChanged();
        }
    }

    [ScriptVisible]
    public UILabelAlignment alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value) return;
            _alignment = value;
            MarkAsChanged();
        }
    }

    /// <summary>Reads colour and link markup (and a bitmap font's symbols); off shows the text as it is.</summary>
    [ScriptVisible]
    public bool supportEncoding
    {
        get => _encoding;
        set
        {
            if (_encoding == value) return;
            _encoding = value;
            TextChanged();
        }
    }

    /// <summary>The most lines shown; 0 for any number.</summary>
    [ScriptVisible]
    public int maxLineCount
    {
        get => _maxLineCount;
        set => Set(ref _maxLineCount, Math.Max(0, value));
    }

    /// <summary>The text as laid out: wrapped, with markup kept.</summary>
    [ScriptVisible]
    public string processedText
    {
        get
        {
            ProcessText();
            return _processed;
        }
    }

    /// <summary>The size the processed text takes, in local pixels.</summary>
    [ScriptVisible]
    public Vector2 printedSize
    {
        get
        {
            ProcessText();
            return UIText.PrintedSize(_processed, Settings);
        }
    }

    /// <summary>Whatever draws the glyphs: the bitmap font, else the dynamic font (null on a machine without one).</summary>
    public IGlyphSource? glyphSource => (IGlyphSource?)font ?? Engine.Current.UI.SystemFont;

    public override Texture? mainTexture => glyphSource?.Texture;

    internal UIText.Settings Settings => new(glyphSource ?? EmptyFont.Instance, _fontSize, _spacingX, _spacingY, _encoding);

    /// <summary>Wraps <paramref name="value"/> at this label's width and line limit; false when it did not all fit.</summary>
    public bool Wrap(string value, out string final)
    {
        var output = _scratch ??= new StringBuilder();
        var fits = UIText.Wrap(value, Settings, width, _maxLineCount, output);
        final = output.ToString();
        return fits;
    }

    /// <summary>The text wrapped at this label's width and line limit, as far as it fits.</summary>
    [ScriptVisible]
    public string WrapText(string value)
    {
        Wrap(value, out var final);
        return final;
    }

    /// <summary>Forces the text to be laid out now (normally done when first drawn or measured).</summary>
    [ScriptVisible]
    public void ProcessText()
    {
        var source = glyphSource;
        if (source is not null && source.Version != _fontVersion)
        {
            _fontVersion = source.Version;
            _processedStale = true;
        }
        if (!_processedStale) return;
        _processedStale = false;
        var s = Settings;
        var output = _scratch ??= new StringBuilder();
        var wrapWidth = _overflow == UILabelOverflow.ResizeFreely ? 0f : width;
        UIText.Wrap(_text, s, wrapWidth, _maxLineCount, output);
        if (_overflow == UILabelOverflow.ClampContent)
        {
            // Lines below the rect are dropped.
            var lineHeight = s.Font.LineHeight(_fontSize) + _spacingY;
            var fit = Math.Max(1, (int)((height + _spacingY) / MathF.Max(1f, lineHeight)));
            if (_maxLineCount == 0 || fit < _maxLineCount) UIText.Wrap(_text, s, wrapWidth, fit, output);
        }
        // Text that fits as it is stays the same string: a list refilling its rows then allocates nothing.
        _processed = output.Equals(_text.AsSpan()) ? _text : output.ToString();
        if (_overflow == UILabelOverflow.ClampContent) return;
        var size = UIText.PrintedSize(_processed, s);
        // The text has just been laid out for this size; following it must not lay it out again.
        _resizing = true;
        if (_overflow == UILabelOverflow.ResizeFreely) width = Math.Max(2, (int)MathF.Ceiling(size.X));
        height = Math.Max(2, (int)MathF.Ceiling(MathF.Max(size.Y, s.Font.LineHeight(_fontSize))));
        _resizing = false;
    }

    protected override void OnResized()
    {
        if (!_resizing) _processedStale = true;
        base.OnResized();
    }

    /// <summary>A change of text or font: lay out again before the next draw.</summary>
    private void TextChanged()
    {
        _processedStale = true;
        MarkAsChanged();
    }

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        TextChanged();
    }

    internal override bool IsOutOfDate => glyphSource is { } source && source.Version != _fontVersion;

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _scratch = null;
        _links = null;
        _processedStale = true;
    }
}
