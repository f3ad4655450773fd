/*
 * Drives the static touch queries with a headless pointer and checks what they answer after each
 * engine step. A device change becomes visible only in the next Game.Step, so each check follows a
 * step. Holding left Ctrl stands in for a second finger.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Input;

namespace Keel.Host.Tests.Input;

public sealed class CInputMotionTests : HostStateTest
{
    private readonly HeadlessInputDevice _device = new();

    public CInputMotionTests()
    {
        Game.Input.Device = _device;
    }

    [Theory]
    [InlineData(-30f, -1f)]
    [InlineData(-10f, -0.5f)]
    [InlineData(5f, 0.25f)]
    public void One_finger_movement_counts_a_full_unit_per_twenty_pixels(float dx, float expected)
    {
        // The first step only establishes the finger; the movement is measured between this
        // position and the next.
        _device.TouchAt(new Vector2(200, 200));
        Game.Step(0.02f);
        _device.TouchAt(new Vector2(200 + dx, 200 - dx));
        Game.Step(0.02f);
        // Pixels are divided by 20 and limited to one unit: 5 gives 0.25, while -30 would give
        // -1.5 and is cut to -1. The raw position delta below stays in pixels.
        Assert.Equal(expected, CInputMotion.TouchDeltaLeftRight(), 4);
        Assert.Equal(-expected, CInputMotion.TouchDeltaUpDown(), 4);
        Assert.Equal(new Vector3(dx, -dx, 0), CInputMotion.DeviceDeltaPosition());
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 0)]
    public void Two_taps_inside_the_window_make_one_double_tap(float apart, int expected)
    {
        var doubles = 0;
        var taps = new[] { 0.1f, 0.1f + apart };
        for (var t = 0f; t < 1.2f; t += 0.02f)
        {
            // The tolerance is half a step, so each tap time matches one frame even though t
            // gathers rounding errors. Taps at 0.1 and 0.3 pair up; taps at 0.1 and 0.6 don't.
            if (Array.Exists(taps, at => MathF.Abs(at - t) < 0.01f)) _device.Tap(new Vector2(100, 100));
            Game.Step(0.02f);
            if (CInputMotion.DeviceInputDoubleDown(0)) doubles++;
        }
        Assert.Equal(expected, doubles);
    }

    [Fact]
    public void Single_finger_queries_answer_nothing_with_two_fingers_and_the_tap_position_is_kept()
    {
        _device.Tap(new Vector2(120, 80));
        Game.Step(0.02f);
        Assert.True(CInputMotion.TouchInputDown());
        Assert.Equal(new Vector3(120, 80, 0), CInputMotion.TouchDownPosition);
        Game.Step(0.02f);
        // A tap is down in one frame and up in the next.
        Assert.True(CInputMotion.DeviceInputUp(0));

        _device.TouchAt(new Vector2(300, 300));
        _device.Press(KeyCode.LeftControl);
        Game.Step(0.02f);
        Assert.Equal(2, CInputMotion.TouchCount());
        Assert.False(CInputMotion.TouchInputDown());
        Assert.Equal(Vector3.Zero, CInputMotion.DevicePosition);
        Assert.Equal(new Vector3(300, 300, 0), CInputMotion.TouchPosition0);
        // The pointer moves 20 pixels across and 10 up; the 30 expected below equals their sum.
        _device.TouchAt(new Vector2(320, 310));
        Game.Step(0.02f);
        // The mirrored finger is left of and below the pointer: the swipe takes the pointer's movement.
        Assert.Equal(30f, CInputMotion.GetMovDelta());
        Assert.Equal(0f, CInputMotion.TouchDeltaLeftRight());
    }
}
