using System.Numerics;

namespace Keel.Engine.Tests.UI;

/// <summary>Label layout against a bitmap font of fixed advances, so every expected width is plain arithmetic.</summary>
public sealed class UILabelTests : UIFixture
{
    private readonly UIFont _font;

    public UILabelTests()
    {
        var texture = new Texture2D(16, 16) { Name = "mono" };
        texture.Apply();
        _font = new GameObject("mono").AddComponent<UIFont>();
        _font.texture = texture;
        _font.size = 20;
        _font.baseline = 16;
        // Every printable ASCII glyph advances 10 pixels; "☺" stands for the symbol ":)".
        for (var c = 32; c < 127; c++) _font.AddGlyph(new UIFontGlyph { code = c, width = 8, height = 12, offsetY = 4, advance = 10 });
        _font.AddGlyph(new UIFontGlyph { sequence = ":)", width = 16, height = 16, advance = 18 });
    }

    /// <summary>
    /// The default overflow keeps the given width and lets the height follow the lines.
    /// </summary>
    private UILabel Label(string text, int width, UILabelOverflow overflow = UILabelOverflow.ResizeHeight)
    {
        var label = Child("label", Vector2.Zero).AddComponent<UILabel>();
        label.font = _font;
        label.fontSize = 20;
        label.overflowMethod = overflow;
        label.width = width;
        label.text = text;
        return label;
    }

    /// <summary>
    /// "hello world" needs 110 pixels, so at 100 it breaks and the newline replaces the space.
    /// Markup takes no width. A word without spaces is cut by glyph count: 50 pixels hold five
    /// letters, so twelve split 5, 5 and 2.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100, "hello\nworld")]
    [InlineData("[ff0000]hello[-] world", 100, "[ff0000]hello[-]\nworld")]
    [InlineData("abcdefghijkl", 50, "abcde\nfghij\nkl")]
    [InlineData("hi", 100, "hi")]
    public void Wrapping_keeps_markup_and_breaks_words_at_spaces(string text, int width, string wrapped)
    {
        var label = Label(text, width);
        Assert.True(label.Wrap(text, out var final));
        Assert.Equal(wrapped, final);
        Assert.Equal(wrapped, label.processedText);
    }

    [Fact]
    public void Measurement_ignores_markup_counts_symbols_and_resizes_height_by_lines()
    {
        var plain = Label("abc", 500, UILabelOverflow.ResizeFreely);
        var marked = Label("[00ff00]a[-]b[ffffff80]c[-]", 500, UILabelOverflow.ResizeFreely);
        Assert.Equal(30f, plain.printedSize.X);
        Assert.Equal(plain.printedSize, marked.printedSize);
        Assert.Equal(30, marked.width);
        Assert.Equal(10f + 18f, Label("a:)", 500, UILabelOverflow.ResizeFreely).printedSize.X);

        // Any two of these words with their space need at least 70 pixels, so each gets its own
        // line. Spacing counts only between lines: 3 * 20 + 2 * 4 = 68.
        var tall = Label("one two three", 60);
        tall.spacingY = 4;
        Assert.Equal("one\ntwo\nthree", tall.processedText);
        Assert.Equal(3 * 20 + 2 * 4, tall.height);

        // With encoding off the tags are ordinary text, so all 27 characters count and the width
        // becomes 270.
        marked.supportEncoding = false;
        Assert.Equal("[00ff00]a[-]b[ffffff80]c[-]".Length * 10f, marked.printedSize.X);
    }

    [Fact]
    public void A_link_is_found_under_a_world_point_of_its_glyphs()
    {
        var label = Label("see [url=shop]here[/url] now", 500, UILabelOverflow.ResizeFreely);
        // A left pivot puts the label's origin at the start of the text, so the offsets below
        // count from the first glyph.
        label.pivot = UIWidgetPivot.Left;
        Step();
        var origin = label.Transform.Position;
        float PixelsToWorld(float pixels) => pixels * label.Transform.LossyScale.X;
        // "see " is 40 pixels; "here" spans 40 to 80.
        Assert.Equal("shop", label.GetUrlAtPosition(origin + new Vector3(PixelsToWorld(55f), 0f, 0f)));
        // Pixel 15 lies in "see " and pixel 95 in " now", one on each side of the link.
        Assert.Null(label.GetUrlAtPosition(origin + new Vector3(PixelsToWorld(15f), 0f, 0f)));
        Assert.Null(label.GetUrlAtPosition(origin + new Vector3(PixelsToWorld(95f), 0f, 0f)));
    }
}
