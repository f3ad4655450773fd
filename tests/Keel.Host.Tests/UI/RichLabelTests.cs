/*
 * Checks how face tokens in text turn into blank runs with sprites or coordinates over them, and
 * how lines wrap around them. Font and Label build widgets with fixed advances, so positions can
 * be added up by hand. Mix prepares a label for CUILabelMix, while Chat sets up a CChatManager
 * with its two measuring labels and a separate line to write into. The last tests cover the
 * character and escape helpers of CBMFont and the test for a face token.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>Faces in labels and chat lines, measured with a bitmap font of known advances: letters 10 pixels, "," 5, "0" 10.</summary>
public sealed class RichLabelTests : HostStateTest
{
    private static UIFont Font()
    {
        var font = new GameObject("font_test").AddComponent<UIFont>();
        font.texture = new Texture2D(2, 2);
        font.size = 20;
        foreach (var c in "abcdefghijklmnopqrstuvwxyz0123456789") font.AddGlyph(new UIFontGlyph { code = c, width = 10, height = 20, advance = 10 });
        font.AddGlyph(new UIFontGlyph { code = ',', width = 5, height = 20, advance = 5 });
        font.AddGlyph(new UIFontGlyph { code = ' ', width = 0, height = 20, advance = 10 });
        return font;
    }

    private static UILabel Label(int width, int spacingY = 0)
    {
        var label = new GameObject("label").AddComponent<UILabel>();
        label.font = Font();
        label.fontSize = 20;
        label.width = width;
        label.spacingY = spacingY;
        return label;
    }

    private static CUILabelMix Mix(UILabel label, string text)
    {
        label.text = text;
        var mix = CUILabelMix.Attach(label.GameObject);
        var face = new GameObject("face");
        face.AddComponent<UISprite>();
        // The template face is inactive, yet the face placed over the text must end up active.
        face.SetActive(false);
        mix.faceOrgObj = face;
        mix.faceAtlasName = "ui_atlas_face";
        // The text, the template and the atlas name must be in place by now, as this call does the
        // replacing.
        mix.ApplyTurnMix();
        return mix;
    }

    [Fact]
    public void A_face_token_becomes_a_transparent_run_as_wide_as_the_face_with_the_face_sprite_over_it()
    {
        var label = Label(200, spacingY: 2);
        var mix = Mix(label, "ab#01&cd");
        // Five commas of 5 pixels reserve 25 for the face. It starts at x = 20, after the two
        // letters "ab".
        Assert.Equal("ab[ffffff00],,,,,[-]cd", label.text);
        var face = Assert.Single(mix.m_faceObjList);
        var sprite = face.GetComponent<UISprite>()!;
        Assert.Equal(("proIcon_01", "ui_atlas_face", UIWidgetPivot.BottomLeft, true), (sprite.spriteName, sprite.atlasName, sprite.pivot, face.ActiveSelf));
        Assert.Same(label.Transform, face.Transform.Parent);
        Assert.Equal(new Vector3(20f, -20f, 0f), face.Transform.LocalPosition);
        // Faces taller than the font open the lines up.
        Assert.Equal(2, label.spacingY);
        Assert.Equal((UILabelOverflow.ResizeHeight, UIWidgetPivot.TopLeft), (label.overflowMethod, label.pivot));

        // A text without faces is left as it is, and the face goes away.
        label.text = "plain";
        mix.ApplyTurnMix();
        Assert.Equal("plain", label.text);
        Assert.False(face.ActiveSelf);
        // The face object stays in the list, switched off, when the text no longer needs it.
        Assert.Single(mix.m_faceObjList);
    }

    [Fact]
    public void A_face_that_does_not_fit_its_line_starts_the_next_one_and_zero_spacing_stays()
    {
        var label = Label(40);
        var mix = Mix(label, "abc#02&");
        // "abc" takes 30 of the 40 pixels and the face needs 25, so it moves to a second line, at
        // x = 0 and y = -40.
        Assert.Equal("abc\n[ffffff00],,,,,[-]", label.text);
        Assert.Equal(new Vector3(0f, -40f, 0f), mix.m_faceObjList[0].Transform.LocalPosition);
        Assert.Equal(0, label.spacingY);
        // Four letters fill the first 40 pixels and three remain, so the result is the last line's
        // width, 30, and the line count, 2. Empty text still counts as one line.
        Assert.Equal(new Vector2(30f, 2f), mix.CalculateCurSize("abcdefg", 40));
        Assert.Equal(new Vector2(0f, 1f), mix.CalculateCurSize("", 40));
    }

    private static (CChatManager Chat, UILabel Line) Chat()
    {
        var go = new GameObject("chat");
        var chat = CChatManager.Attach(go);
        chat.mLabel = Label(40);
        chat.mLabelTemp = Label(40);
        return (chat, Label(600));
    }

    /// <summary>
    /// A chat face is six zeros, 60 pixels wide, and is given by its centre: after "ab" that is 20
    /// + 30 = 50. Line widths follow the "&amp;". In the second case 80 + 60 exceeds 100, so the
    /// face wraps; the bar marks the line break, and the widths are 80 and 60.
    /// </summary>
    [Theory]
    [InlineData("ab#$01#cd", 500, "50,0,01&100", "ab[ffffff00]000000[-]cd")]
    [InlineData("abcdefgh#$01#", 100, "|30,-60,01&80,60", "abcdefgh\n[ffffff00]000000[-]")]
    [InlineData("#$01##$02#", 500, "30,0,01,90,0,02&120", "[ffffff00]000000[-][ffffff00]000000[-]")]
    [InlineData("abcd efgh ijkl", 100, "&40", "abcd efgh\nijkl")]
    public void Chat_lines_place_their_faces_and_wrap(string message, int width, string places, string text)
    {
        var (chat, line) = Chat();
        // Wrapping follows the width passed in, not the 600 of the line label.
        Assert.Equal(places, chat.UpdateChatMsg(message, line, width));
        Assert.Equal(text, line.text);
        Assert.Equal(60, chat.faceW);
    }

    /// <summary>
    /// The code is written in hexadecimal with at least three digits: 10 becomes 00a and 300
    /// becomes 12c.
    /// </summary>
    [Theory]
    [InlineData(10, "u00a")]
    [InlineData(300, "u012c")]
    public void Unicode_escapes(int code, string escape) => Assert.Equal(escape, CBMFont.GetUnicode(code));

    [Fact]
    public void Digits_move_into_a_fonts_range_and_escapes_turn_back_into_characters()
    {
        // Each digit is added to the start of the range, so "1" at 0xE000 becomes 0xE001.
        Assert.Equal("\uE001\uE002", CBMFont.Parse(0xE000, "12"));
        // Both a small and a capital U introduce an escape; 0041 is "A".
        Assert.Equal("A中", CBMFont.UnicodeToString("u0041U4E2D"));
        Assert.Equal("\uE020", CBMFont.GetChar(0xE020));
        Assert.True(CUILabelMix.IsFaceLabel("#0_12x", 0));
        // The same digits without the underscore do not count as a face.
        Assert.False(CUILabelMix.IsFaceLabel("#012", 0));
    }
}
