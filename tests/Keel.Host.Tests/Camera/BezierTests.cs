/*
 * Evaluates a cubic curve at its ends and half-way, then moves its end point and evaluates it
 * again. The handles are offsets from the end points, so moving an end must carry its handle
 * along.
 */
using System.Numerics;
using Keel.Host.Camera;

namespace Keel.Host.Tests.Camera;

public sealed class BezierTests
{
    [Fact]
    public void The_curve_runs_from_its_start_to_its_end_through_handles_relative_to_them()
    {
        var curve = new Bezier(new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(0, 3, 0), new Vector3(6, 0, 0));
        Assert.Equal(curve.p0, curve.GetPointAtTime(0f));
        Assert.Equal(curve.p3, curve.GetPointAtTime(1f));
        // Control points (0,0,0), (0,3,0), (6,3,0), (6,0,0): half-way is their weighted mean 1:3:3:1 / 8.
        Assert.Equal(new Vector3(3f, 2.25f, 0f), curve.GetPointAtTime(0.5f));

        curve.p3 = new Vector3(6, 0, 8);
        Assert.Equal(new Vector3(6, 0, 8), curve.GetPointAtTime(1f));
        // The end and its handle both move 8 along Z; with weights 1 and 3 of 8 that gives (3 + 1)
        // * 8 / 8 = 4.
        Assert.Equal(new Vector3(3f, 2.25f, 4f), curve.GetPointAtTime(0.5f));
    }
}
