namespace Keel.Host.Script;

/// <summary>
/// Two files in one, the form of the shipped script resources and of the shipped bundle pairs:
/// the first file (L bytes) at the even positions of the first 2L bytes, the second (at least L
/// bytes) at the odd positions, then the rest of the second. The packing tool merges with it,
/// the host splits with it.
/// </summary>
public static class MergedPair
{
    /// <summary>Merges <paramref name="first"/> with <paramref name="second"/>, which must be at least as long.</summary>
    public static byte[] Merge(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        if (second.Length < first.Length) throw new ArgumentException("The second file of a pair must be at least as long as the first.", nameof(second));
        var merged = new byte[first.Length + second.Length];
        for (var i = 0; i < first.Length; i++)
        {
            merged[2 * i] = first[i];
            merged[2 * i + 1] = second[i];
        }
        second[first.Length..].CopyTo(merged.AsSpan(2 * first.Length));
        return merged;
    }

    /// <summary>The two files of <paramref name="merged"/>, whose first file has <paramref name="firstLength"/> bytes.</summary>
    public static (byte[] First, byte[] Second) Split(ReadOnlySpan<byte> merged, int firstLength)
    {
        if (firstLength < 0 || 2L * firstLength > merged.Length)
            throw new InvalidDataException($"A pair whose first file has {firstLength} bytes cannot be held in {merged.Length} bytes.");
        var first = new byte[firstLength];
        var second = new byte[merged.Length - firstLength];
        for (var i = 0; i < firstLength; i++)
        {
            first[i] = merged[2 * i];
            second[i] = merged[2 * i + 1];
        }
        merged[(2 * firstLength)..].CopyTo(second.AsSpan(firstLength));
        return (first, second);
    }
}
