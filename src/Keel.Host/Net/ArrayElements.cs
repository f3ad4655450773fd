using System.Globalization;

namespace Keel.Host.Net;

/// <summary>
/// The element conversions of an array write. Numbers from scripts arrive boxed as whatever fits
/// (Lua integers as Int32 or Int64, floats as Double), so fixed-width kinds take any integral number
/// in their range; anything else is an invalid cast that names the element.
/// </summary>
internal static class ArrayElements
{
    /// <summary>Any number, truncated towards zero when it is fractional.</summary>
    public static long ToInt64(object? e, int index) => e switch
    {
        long v => v,
        int v => v,
        uint v => v,
        ulong v => unchecked((long)v),
        short v => v,
        ushort v => v,
        byte v => v,
        sbyte v => v,
        double v => (long)v,
        float v => (long)v,
        decimal v => (long)v,
        _ => throw new InvalidCastException($"Array element {index} ({Describe(e)}) is not a number."),
    };

    /// <summary>An integral number between <paramref name="min"/> and <paramref name="max"/>; <paramref name="kind"/> names the range in the error.</summary>
    public static long InRange(object? e, int index, long min, long max, string kind)
    {
        long value;
        switch (e)
        {
            case int v: value = v; break;
            case long v: value = v; break;
            case uint v: value = v; break;
            case short v: value = v; break;
            case ushort v: value = v; break;
            case byte v: value = v; break;
            case sbyte v: value = v; break;
            case ulong v when v <= long.MaxValue: value = (long)v; break;
            case double v when v == Math.Floor(v) && v >= long.MinValue && v < 9.2233720368547758e18: value = (long)v; break;
            case float v when v == MathF.Floor(v) && v >= long.MinValue && v < 9.2233720368547758e18f: value = (long)v; break;
            case ulong or double or float:
                throw new InvalidCastException($"Array element {index} ({Describe(e)}) does not hold {kind}.");
            default:
                throw new InvalidCastException($"Array element {index} ({Describe(e)}) is not an integer.");
        }
        if (value < min || value > max) throw new InvalidCastException($"Array element {index} ({Describe(e)}) is out of range for {kind}.");
        return value;
    }

    public static string? Text(object? e, int index) =>
        e is null or string ? (string?)e : throw new InvalidCastException($"Array element {index} ({Describe(e)}) is not a text.");

    private static string Describe(object? e) => e switch
    {
        null => "nil",
        string s => $"text \"{s}\"",
        IFormattable f => $"{e.GetType().Name} {f.ToString(null, CultureInfo.InvariantCulture)}",
        _ => e.GetType().Name,
    };
}
