using System.Numerics;

namespace Keel.Engine;

// Where text written into this label would end: for placing pictures inline after a run of text.
public sealed partial class UILabel
{
    /// <summary>
    /// The pen after <paramref name="value"/> laid out glyph by glyph at <paramref name="maxWidth"/>:
    /// x on its line and the 1-based line number. A glyph that would end past the width starts a
    /// new line; markup (when encoding is on) and control characters take no room.
    /// </summary>
    public Vector2 CaretAfter(string value, float maxWidth)
    {
        if (string.IsNullOrEmpty(value)) return new Vector2(0f, 1f);
        var s = Settings;
        var x = 0f;
        var lines = 0;
        for (var i = 0; i < value.Length;)
        {
            if (value[i] == '\n')
            {
                i++;
                x = 0f;
                lines++;
                continue;
            }
            var advance = UIText.Advance(value, ref i, s, out var counts);
            if (!counts || advance <= 0f) continue;
            x += s.SpacingX + advance;
            if (MathF.Round(x) <= maxWidth) continue;
            x = s.SpacingX + advance;
            lines++;
        }
        return new Vector2(x, lines + 1);
    }

    /// <summary>The width <paramref name="value"/> would print at in this label, on one line.</summary>
    public float PrintedWidth(string value) => string.IsNullOrEmpty(value) ? 0f : UIText.PrintedSize(value, Settings).X;
}
