/*
 * Pins how a keyframe curve turns a time into a value and how it keeps its keys. Each test builds
 * curves in memory and compares their results with values worked out by hand. The cases cover the
 * ends, the cubic between two keys, steps, key editing, and curves with no key or one.
 */
namespace Keel.Engine.Tests.Animation;

public class KeyframeCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(9f, 4f)]
    [InlineData(float.NaN, 0f)]
    public void A_linear_curve_is_a_line_and_holds_its_ends(float time, float expected)
    {
        Assert.Equal(expected, KeyframeCurve.Linear(0f, 0f, 2f, 4f).Evaluate(time), 5);
    }

    [Fact]
    public void Segments_follow_the_hermite_form_of_values_and_tangents()
    {
        // Flat tangents give smoothstep: 3s² - 2s³.
        var ease = new KeyframeCurve(new Keyframe(1f, 10f), new Keyframe(3f, 20f));
        // Time 1.5 is a quarter of the way from 1 to 3, so s² = 0.0625, s³ = 0.015625 and the
        // result is 11.5625.
        Assert.Equal(10f + 10f * (3 * 0.0625f - 2 * 0.015625f), ease.Evaluate(1.5f), 4);
        Assert.Equal(15f, ease.Evaluate(2f), 4);

        // Tangents are slopes per second, scaled by the segment length: h10·m0 at s = 0.5 is 0.125·m0.
        var leaning = new KeyframeCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 0f, 0f, 0f));
        Assert.Equal(0.125f * 4f * 2f, leaning.Evaluate(1f), 4);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        var step = new KeyframeCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_the_last_time_is_the_length()
    {
        var curve = new KeyframeCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 7f)));
        // A second key at a taken time is refused with -1, and the first one keeps its value 7.
        Assert.Equal(-1, curve.AddKey(new Keyframe(1f, 8f)));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(7f, curve.Evaluate(1f));
        Assert.Equal(2f, curve.LastKeyTime);

        var copy = curve.Clone();
        // Removing the copy's key at time 2 must leave the source's three keys alone.
        copy.RemoveKey(2);
        Assert.Equal(3, curve.Length);
        Assert.Equal(1f, copy.LastKeyTime);
        Assert.Equal(0f, new KeyframeCurve().Evaluate(1f));
        Assert.Equal(0f, new KeyframeCurve().LastKeyTime);
        Assert.Equal(3f, new KeyframeCurve(new Keyframe(5f, 3f)).Evaluate(0f));
    }
}
