using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Bitmap-font helpers for the scripts: "u" + four hex digits escapes to characters and back,
/// and digit strings moved into a bitmap font's private range (one colour of digits per range).
/// </summary>
[ScriptVisible]
public static partial class CBMFont
{
    [GeneratedRegex("u([0-9A-F]{4})", RegexOptions.IgnoreCase)]
    private static partial Regex Escape();

    /// <summary>Every "uXXXX" replaced by the character of that code.</summary>
    [ScriptVisible]
    public static string UnicodeToString(string? source) =>
        string.IsNullOrEmpty(source) ? "" : Escape().Replace(source, static m => ((char)int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString());

    /// <summary>"u00" + hex below 256, else "u0" + hex, in lower case and not padded further.</summary>
    [ScriptVisible]
    public static string GetUnicode(int id)
    {
        var hex = id.ToString("x", CultureInfo.InvariantCulture);
        return (id < 256 ? "u00" : "u0") + hex;
    }

    [ScriptVisible]
    public static string GetChar(int id) => ((char)id).ToString();

    /// <summary>Each character c becomes the one at <paramref name="type"/> + (c − '0'): digits land on ten codes from <paramref name="type"/>.</summary>
    [ScriptVisible]
    public static string Parse(int type, string? source)
    {
        if (string.IsNullOrEmpty(source)) return "";
        // One builder per call: scripts of several clients may call this on their own threads.
        var sb = new StringBuilder(source.Length);
        foreach (var c in source) sb.Append((char)(type + (c - '0')));
        return sb.ToString();
    }
}
