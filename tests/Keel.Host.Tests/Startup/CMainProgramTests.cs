/*
 * Tests the choice of an area by time zone as a plain function: the smallest distance around the
 * 24-hour clock wins, then the larger weight, then the earlier row.
 */
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public class CMainProgramTests
{
    /// <summary>
    /// Puts the zone at index 4 and the weight at index 5 of each row. The "type" entry has a
    /// single field, so the choice has to pass over it.
    /// </summary>
    private static OrderedDictionary<string, List<string>> Areas(params (string Key, int Zone, int Weight)[] areas)
    {
        var table = new OrderedDictionary<string, List<string>> { ["type"] = ["zone"] };
        foreach (var (key, zone, weight) in areas) table[key] = [key, "", "", "", zone.ToString(), weight.ToString()];
        return table;
    }

    /// <summary>
    /// For -11 the plain distances are 19, 18 and 23 hours. Going round the clock makes them 5, 6
    /// and 1, so "c" wins.
    /// </summary>
    [Theory]
    [InlineData(8, "a")] // zones 8, 7, -4: distance 0 wins
    [InlineData(-11, "c")] // -11 to 12 is 23 hours, so 1
    public void The_nearest_zone_wins(int hours, string expected) =>
        Assert.Equal(expected, CMainProgram.ChooseByZone(Areas(("a", 8, 1), ("b", 7, 5), ("c", 12, 1)), hours));

    [Fact]
    public void A_tie_goes_to_the_larger_weight_then_the_earlier_entry()
    {
        // Zones 9 and 7 are both one hour from 8, so weight 5 beats 1. With equal weights the
        // first row wins, and a table without areas gives null.
        Assert.Equal("b", CMainProgram.ChooseByZone(Areas(("a", 9, 1), ("b", 7, 5)), 8));
        Assert.Equal("a", CMainProgram.ChooseByZone(Areas(("a", 9, 5), ("b", 7, 5)), 8));
        Assert.Null(CMainProgram.ChooseByZone(Areas(), 8));
    }
}
