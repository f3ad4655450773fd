/*
 * Stores enums and colours as strings, handing back the caller's fallback when the text read
 * cannot be parsed.
 */
using System.Globalization;

namespace Keel.Engine;

/// <summary>How UI components write the field kinds the state format lacks: enumerations by name, colours as hex text.</summary>
public static class UIState
{
    public static T ReadEnum<T>(StateReader reader, string name, T fallback) where T : struct, Enum
    {
        var text = reader.ReadString(name);
        // Empty text falls back silently; only text that fails to parse is logged.
        if (text.Length == 0) return fallback;
        if (Enum.TryParse<T>(text, ignoreCase: true, out var value)) return value;
        Log.Warning($"\"{text}\" is not a {typeof(T).Name}; {fallback} is used.");
        return fallback;
    }

    /// <summary>"rrggbb" or "rrggbbaa".</summary>
    public static Color ReadColor(StateReader reader, string name, Color fallback)
    {
        var text = reader.ReadString(name);
        if (text.Length is not (6 or 8) || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)) return fallback;
        // Six digits gain an opaque alpha, so "ff8000" becomes 0xFF8000FF and both lengths unpack
        // alike below.
        if (text.Length == 6) value = (value << 8) | 0xFF;
        return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public static void WriteColor(StateWriter writer, string name, Color color)
    {
        // Clamping first keeps each channel within two hex digits; 0.5 gives 127.5, rounds to 128
        // and is written "80".
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        writer.Write(name, $"{B(color.R):x2}{B(color.G):x2}{B(color.B):x2}{B(color.A):x2}");
    }
}
