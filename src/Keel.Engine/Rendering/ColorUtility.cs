using System.Globalization;

namespace Keel.Engine;

/// <summary>Colours to and from the hexadecimal text of labels and web pages ("#RRGGBB", "#RRGGBBAA", "RGB", or a few colour names).</summary>
[ScriptVisible]
public static class ColorUtility
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue, ["white"] = Color.White, ["black"] = Color.Black,
        ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["clear"] = Color.Clear,
    };

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (the "#" optional) or a colour name; false for anything else.</summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(htmlString)) return false;
        var text = htmlString.Trim();
        if (Named.TryGetValue(text, out color)) return true;
        if (text[0] == '#') text = text[1..];
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            color = Color.White;
            return false;
        }
        switch (text.Length)
        {
            case 3:
            case 4:
                var alpha = text.Length == 4 ? (byte)((value & 0xF) * 17) : (byte)255;
                var rgb = text.Length == 4 ? value >> 4 : value;
                color = Color.FromBytes((byte)((rgb >> 8 & 0xF) * 17), (byte)((rgb >> 4 & 0xF) * 17), (byte)((rgb & 0xF) * 17), alpha);
                return true;
            case 6:
                color = Color.FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            case 8:
                color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            default:
                color = Color.White;
                return false;
        }
    }

    /// <summary>The script form: the colour of the text, or an error in the calling script when it is not a colour.</summary>
    [ScriptVisible]
    public static Color ParseHtmlString(string htmlString) =>
        TryParseHtmlString(htmlString, out var color) ? color : throw new FormatException($"\"{htmlString}\" is not a colour.");

    /// <summary>Whether the text reads as a colour.</summary>
    [ScriptVisible]
    public static bool IsHtmlString(string htmlString) => TryParseHtmlString(htmlString, out _);

    /// <summary>"RRGGBB", upper case, without "#": the form of label colour tags.</summary>
    [ScriptVisible]
    public static string ToHtmlStringRGB(Color color)
    {
        var c = Color32.From(color);
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    [ScriptVisible]
    public static string ToHtmlStringRGBA(Color color)
    {
        var c = Color32.From(color);
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }
}
