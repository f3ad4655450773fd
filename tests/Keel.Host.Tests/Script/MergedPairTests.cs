/*
 * Checks MergedPair in both directions. Merge takes bytes in turn, the first array's byte before
 * the second's, and appends what the second has left; Split undoes it when given the first array's
 * length.
 */
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

public sealed class MergedPairTests
{
    [Theory]
    [InlineData("", "", "")]
    [InlineData("ab", "12", "a1b2")] // equal lengths: exactly twice the length, no tail
    [InlineData("abc", "01234", "a0b1c234")]
    [InlineData("", "xyz", "xyz")]
    public void Pairs_merge_and_split_back(string first, string second, string merged)
    {
        var bytes = MergedPair.Merge(System.Text.Encoding.ASCII.GetBytes(first), System.Text.Encoding.ASCII.GetBytes(second));
        Assert.Equal(merged, System.Text.Encoding.ASCII.GetString(bytes));
        var (a, b) = MergedPair.Split(bytes, first.Length);
        Assert.Equal((first, second), (System.Text.Encoding.ASCII.GetString(a), System.Text.Encoding.ASCII.GetString(b)));
    }

    [Fact]
    public void The_shipped_bytes_of_a_pair_split_at_even_and_odd_positions_and_bad_lengths_are_refused()
    {
        // Three pairs and a tail of two: with a first length of 3, positions 0, 2 and 4 go to a,
        // and positions 1, 3, 5, 6 and 7 go to b.
        byte[] packed = [0xA0, 0xB0, 0xA1, 0xB1, 0xA2, 0xB2, 0xB3, 0xB4];
        var (a, b) = MergedPair.Split(packed, 3);
        Assert.Equal([0xA0, 0xA1, 0xA2], a);
        Assert.Equal([0xB0, 0xB1, 0xB2, 0xB3, 0xB4], b);
        // The first array may not be the longer one: a length of 5 would need at least 10 bytes,
        // and there are 8.
        Assert.Throws<InvalidDataException>(() => MergedPair.Split(packed, 5));
        Assert.Throws<InvalidDataException>(() => MergedPair.Split(packed, -1));
        Assert.Throws<ArgumentException>(() => MergedPair.Merge("abc"u8, "1"u8));
    }
}
