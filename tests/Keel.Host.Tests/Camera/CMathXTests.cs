/*
 * Checks the vector, angle, bit and rectangle helpers of CMathX against worked results. The
 * Scalars, Vectors and Bits tables call CMathX while they are being built, so a theory method
 * receives a finished result and only compares it with the expected value. Each row leads with a
 * text that goes into the failure message, because the numbers alone would not tell which helper
 * was wrong. The rectangle test instead passes its inputs through and makes the call itself.
 */
using System.Numerics;
using Keel.Host.Camera;

namespace Keel.Host.Tests.Camera;

public class CMathXTests
{
    private static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>
    /// Rows are label, actual, expected. An exception in one call stops the whole table from being
    /// built, not just its own row. The GetAngle rows measure in the xy plane from the second point
    /// to the first, in degrees, with left at 180 and below left at -135. GapValueBetweenEuler adds
    /// up the gaps of the axes after at most one turn is taken off: 360 becomes 0 but 730 only 370,
    /// so the sum is 370.
    /// </summary>
    public static TheoryData<string, float, float> Scalars => new()
    {
        { "Distance3 ignores heights", CMathX.Distance3(Origin, new Vector3(3, 100, 4)), 5f },
        { "DistanceOfHorizontal", CMathX.DistanceOfHorizontal(new Vector3(1, 1, 1), new Vector3(4, -9, 5)), 5f },
        { "Distance is 3D", CMathX.Distance(Origin, new Vector3(2, 3, 6)), 7f },
        { "DistanceSquare", CMathX.DistanceSquare(Origin, new Vector3(2, 3, 6)), 49f },
        { "DistanceOfVertical is unsigned", CMathX.DistanceOfVertical(new Vector3(0, 5, 0), new Vector3(9, 2, 9)), 3f },
        { "Distance2", CMathX.Distance2(new Vector2(1, 1), new Vector2(4, 5)), 5f },
        { "GetScreemDistance", CMathX.GetScreemDistance(1, 1, 4, 5), 5f },
        { "GetAngle straight up", CMathX.GetAngle(new Vector3(0, 1, 0), Origin), 90f },
        { "GetAngle straight down", CMathX.GetAngle(new Vector3(0, -1, 0), Origin), -90f },
        { "GetAngle to the left", CMathX.GetAngle(new Vector3(-1, 0, 0), Origin), 180f },
        { "GetAngle to the right", CMathX.GetAngle(new Vector3(2, 0, 0), Origin), 0f },
        { "GetAngle below the left", CMathX.GetAngle(new Vector3(-1, -1, 0), Origin), -135f },
        { "GetAngle ignores z", CMathX.GetAngle(new Vector3(1, 1, 50), new Vector3(0, 0, -3)), 45f },
        { "GetAngle of one point is 0", CMathX.GetAngle(Vector3.One, Vector3.One), 0f },
        { "GapValueBetweenEuler wraps negatives", CMathX.GapValueBetweenEuler(new Vector3(-10, 0, 0), new Vector3(350, 0, 0)), 0f },
        { "GapValueBetweenEuler wraps 360 once", CMathX.GapValueBetweenEuler(new Vector3(360, 730, 0), new Vector3(0, 0, 0)), 370f },
        { "GapValueBetweenEuler sums the axes", CMathX.GapValueBetweenEuler(new Vector3(10, 20, 30), new Vector3(5, 5, 5)), 45f },
        { "Angle between the difference and a direction", CMathX.Angle(Origin, new Vector3(1, 0, 0), new Vector3(0, 0, 5)), 90f },
        { "Angle with a zero difference", CMathX.Angle(Origin, Origin, Vector3.UnitZ), 0f },
        { "Abs of a negative", CMathX.Abs(-2.5f), 2.5f },
        { "Abs of a positive", CMathX.Abs(2.5f), 2.5f },
    };

    /// <summary>
    /// The tolerance absorbs float rounding in the roots and arc functions. A NaN result fails too,
    /// since a comparison with NaN is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scalars))]
    public void Scalar_results(string what, float actual, float expected) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"{what}: {actual}, not {expected}");

    /// <summary>
    /// EularOfHorizontal yields a yaw of -90 for both +x and -x, so its result does not tell the
    /// two sides apart, while EularAngle gives +90 for +x. VectorTranslator adds the offset first
    /// and then scales: (1 + 0.5) * 2 = 3, where scaling first would give 2.5. With its last
    /// argument true it drops the fraction, so -1.6 becomes -1 and not -2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Vectors => new()
    {
        { "EularOfHorizontal towards +x", CMathX.EularOfHorizontal(Origin, new Vector3(5, 3, 0)), new Vector3(0, -90, 0) },
        { "EularOfHorizontal towards -x is negative too", CMathX.EularOfHorizontal(Origin, new Vector3(-5, 0, 0)), new Vector3(0, -90, 0) },
        { "EularOfHorizontal straight back", CMathX.EularOfHorizontal(Origin, new Vector3(0, 0, -1)), new Vector3(0, -180, 0) },
        { "VectorTranslator truncates towards zero", CMathX.VectorTranslator(new Vector3(1.6f, -1.6f, 0), 1, 0, true), new Vector3(1, -1, 0) },
        { "VectorTranslator offsets before scaling", CMathX.VectorTranslator(new Vector3(1, 2, 3), 2, 0.5f, false), new Vector3(3, 5, 7) },
        { "Direction is a unit vector", CMathX.Direction(new Vector3(1, 1, 1), new Vector3(1, 1, 5)), Vector3.UnitZ },
        { "Direction of one point is zero", CMathX.Direction(Vector3.One, Vector3.One), Vector3.Zero },
        { "EularAngle of no direction is zero", CMathX.EularAngle(Vector3.Zero), Vector3.Zero },
        { "EularAngle towards +x is a yaw of 90", CMathX.EularAngle(new Vector3(3, 0, 0)), new Vector3(0, 90, 0) },
        { "EularAngle looking down is a pitch of 45", CMathX.GetEualrAngleFormDirection(new Vector3(0, -1, 1)), new Vector3(45, 0, 0) },
        { "EularAngle between two points", CMathX.EularAngle(Origin, new Vector3(0, 0, -2)), new Vector3(0, 180, 0) },
        { "VectorFormTo rotates", CMathX.VectorFormTo(Keel.Engine.EulerAngles.ToQuaternion(0, 90, 0), Vector3.UnitZ), Vector3.UnitX },
    };

    /// <summary>
    /// Angles are compared as plain numbers, so a helper that returned -180 where the row says 180
    /// would fail, although both mean the same turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vector_results(string what, Vector3 actual, Vector3 expected) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: {actual}, not {expected}");

    /// <summary>
    /// C# uses only the low five bits of an int shift count: 33 acts as 1, so 1 becomes 2, and 36
    /// acts as 4, so 256 becomes 16. The right shift copies the sign bit, which keeps -8 &gt;&gt; 1
    /// at -4.
    /// </summary>
    public static TheoryData<string, int, int> Bits => new()
    {
        { "bit_right extends the sign", CMathX.bit_right(-8, 1), -4 },
        { "bit_left shifts modulo 32", CMathX.bit_left(1, 33), 2 },
        { "bit_left into the sign bit", CMathX.bit_left(1, 31), int.MinValue },
        { "bit_right modulo 32", CMathX.bit_right(256, 36), 16 },
        { "bit_and", CMathX.bit_and(0b1100, 0b1010), 0b1000 },
        { "bit_or", CMathX.bit_or(0b1100, 0b1010), 0b1110 },
        { "bit_not", CMathX.bit_not(0), -1 },
    };

    [Theory]
    [MemberData(nameof(Bits))]
    public void Bit_results(string what, int actual, int expected) => Assert.True(expected == actual, $"{what}: {actual}, not {expected}");

    /// <summary>
    /// The rows take a point on each of the four edges, one in the middle and one outside. As the
    /// rectangle starts at 0,0, they hold whether its last two numbers are read as a far corner or
    /// as a size.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(10f, 5f, false)]
    [InlineData(5f, 0f, false)]
    [InlineData(5f, 20f, false)]
    [InlineData(-1f, 5f, false)]
    public void A_point_is_in_a_rectangle_only_strictly_inside_it(float x, float y, bool inside) =>
        Assert.Equal(inside, CMathX.GetIfInRectArea(new Vector2(x, y), new Vector4(0, 0, 10, 20)));
}
