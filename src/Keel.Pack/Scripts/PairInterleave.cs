namespace Keel.Pack.Scripts;

/// <summary>
/// Two files in one: the shorter one's bytes at the even positions of the first 2L bytes, the
/// longer one's at the odd positions, then the rest of the longer one.
/// </summary>
public static class PairInterleave
{
    /// <summary>Merges <paramref name="first"/> (L bytes) with <paramref name="second"/>, which must be at least as long.</summary>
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
}
