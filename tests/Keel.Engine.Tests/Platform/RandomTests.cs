/*
 * Pins down the seeded random generator: equal seeds repeat a sequence, integer ranges exclude
 * their upper bound, and the static access draws from the current engine's generator.
 */
namespace Keel.Engine.Tests.Platform;

public class RandomTests
{
    [Fact]
    public void One_seed_gives_one_sequence_and_another_seed_another()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        var c = new EngineRandom(43);
        var first = new int[20];
        var differs = false;
        for (var i = 0; i < first.Length; i++)
        {
            first[i] = a.Range(0, 1000);
            Assert.Equal(first[i], b.Range(0, 1000));
            // Two seeds may agree on single draws, so one difference in twenty is enough.
            differs |= first[i] != c.Range(0, 1000);
        }
        Assert.True(differs);

        a.InitState(42);
        for (var i = 0; i < first.Length; i++) Assert.Equal(first[i], a.Range(0, 1000));
    }

    [Fact]
    public void A_fixed_seed_always_starts_with_the_same_numbers()
    {
        // Guards the sequence itself: recorded bot runs and tests replay by seed.
        var random = new EngineRandom(7);
        // The draws run from left to right, so the list fixes both the values and their order. A
        // change to the algorithm fails here even if it is just as random.
        Assert.Equal([30, 30, 88, 5, 8], [random.Range(0, 100), random.Range(0, 100), random.Range(0, 100), random.Range(0, 100), random.Range(0, 100)]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(1, 3)]
    public void Integer_ranges_include_the_lower_bound_and_exclude_the_upper(int min, int max)
    {
        var random = new EngineRandom(1);
        var sawMin = false;
        for (var i = 0; i < 2000; i++)
        {
            var n = random.Range(min, max);
            // InRange includes both ends, hence max - 1. The widest case spans more than an int
            // can hold, so a width computed as int would overflow.
            Assert.InRange(n, min, max - 1);
            sawMin |= n == min;
        }
        // Only narrow ranges can be expected to reach their lower bound in 2000 draws. The cast to
        // long keeps the subtraction from overflowing.
        if ((long)max - min <= 10) Assert.True(sawMin);
    }

    [Fact]
    public void Empty_ranges_give_the_lower_bound_and_floats_stay_inside()
    {
        var random = new EngineRandom(3);
        Assert.Equal(4, random.Range(4, 4));
        // A reversed range counts as empty and also gives its first argument.
        Assert.Equal(4, random.Range(4, 2));
        double sum = 0;
        for (var i = 0; i < 10000; i++)
        {
            var v = random.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            sum += v;
        }
        // The mean of 10,000 even draws strays from 0.5 by about 0.003, so 0.02 is a wide margin.
        Assert.InRange(sum / 10000, 0.48, 0.52);
    }

    [Fact]
    public void The_static_access_uses_the_current_engine()
    {
        var engine = new Engine();
        // Seeds the engine created just above, which has become the current one; a separate
        // generator with seed 9 supplies the expected draw.
        GameRandom.InitState(9);
        var expected = new EngineRandom(9).Range(0, 1 << 30);
        Assert.Equal(expected, GameRandom.Range(0, 1 << 30));
        Assert.Same(engine, Engine.Current);
    }
}
