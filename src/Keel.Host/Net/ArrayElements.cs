namespace Keel.Host.Net;

/// <summary>The element conversions of an array write: numbers widen, fixed kinds must match exactly.</summary>
internal static class ArrayElements
{
    /// <summary>Any number, truncated towards zero when it is fractional.</summary>
    public static long ToInt64(object? e) => e switch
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
        _ => throw new InvalidCastException($"An array element of kind {Kind(e)} is not a number."),
    };

    public static T Unbox<T>(object? e) where T : struct =>
        e is T v ? v : throw new InvalidCastException($"An array element of kind {Kind(e)} does not hold a {typeof(T).Name}.");

    public static string? Text(object? e) =>
        e is null or string ? (string?)e : throw new InvalidCastException($"An array element of kind {Kind(e)} is not a text.");

    private static string Kind(object? e) => e?.GetType().Name ?? "nil";
}
