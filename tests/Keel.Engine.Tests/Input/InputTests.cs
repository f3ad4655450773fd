/*
 * Checks the static input queries that game code reads: touches, mouse buttons, pointer axes, keys
 * and the gyroscope. The tests set the state of a headless device, step the engine so that it
 * polls the device, then query the result. Answers belong to the last poll, so a change to the
 * device shows only after another step, and edges such as down and up last a single frame.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Input;

public class InputTests
{
    private readonly Engine _engine = new();
    private readonly HeadlessInputDevice _device = new();

    public InputTests()
    {
        Log.EchoToConsole = false;
        _engine.Input.Device = _device;
    }

    private Touch Frame()
    {
        _engine.Step(0.02f);
        // Without a touch this gives a default value that looks like a touch with zeroed fields,
        // so tests that need to know there is none read TouchCount.
        return Keel.Engine.Input.TouchCount > 0 ? Keel.Engine.Input.GetTouch(0) : default;
    }

    [Fact]
    public void The_left_button_is_touch_zero_through_every_phase()
    {
        Assert.Equal(0, Keel.Engine.Input.TouchCount);
        // Moving the pointer with the button up must not create a touch.
        _device.Pointer = new Vector2(100, 50);
        _engine.Step(0.02f);
        Assert.Equal(0, Keel.Engine.Input.TouchCount);

        _device.Pressed = true;
        var began = Frame();
        _device.Pointer = new Vector2(110, 45);
        var moved = Frame();
        var stationary = Frame();
        // The pointer moves and lifts before the same poll. Ended wins over Moved, but the touch
        // still carries the last movement, 130 - 110 = 20 in x, so the final stretch of a drag
        // isn't lost.
        _device.Pointer = new Vector2(130, 45);
        _device.Lift();
        var ended = Frame();
        // The ended touch was still there in its own frame; this step clears it, after which index
        // 0 is out of range and throws.
        _engine.Step(0.02f);

        Assert.Equal(new Touch(0, new Vector2(100, 50), Vector2.Zero, 0.02f, TouchPhase.Began), began);
        Assert.Equal(new Touch(0, new Vector2(110, 45), new Vector2(10, -5), 0.02f, TouchPhase.Moved), moved);
        Assert.Equal(new Touch(0, new Vector2(110, 45), Vector2.Zero, 0.02f, TouchPhase.Stationary), stationary);
        Assert.Equal(new Touch(0, new Vector2(130, 45), new Vector2(20, 0), 0.02f, TouchPhase.Ended), ended);
        Assert.Equal(0, Keel.Engine.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Keel.Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Button_down_and_up_each_last_one_frame()
    {
        _device.TouchAt(new Vector2(5, 5));
        _engine.Step(0.02f);
        Assert.True(Keel.Engine.Input.GetMouseButtonDown(0));
        Assert.True(Keel.Engine.Input.GetMouseButton(0));
        Assert.False(Keel.Engine.Input.GetMouseButton(1));
        _device.Lift();
        _engine.Step(0.02f);
        // In the frame of the release the button already counts as not held, so the up edge and
        // the held state are never both true here.
        Assert.True(Keel.Engine.Input.GetMouseButtonUp(0));
        Assert.False(Keel.Engine.Input.GetMouseButton(0));
        _engine.Step(0.02f);
        Assert.False(Keel.Engine.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Losing_the_device_in_the_middle_of_a_touch_cancels_it()
    {
        _device.TouchAt(new Vector2(10, 10));
        Frame();
        // Takes the device away while the button is held. The touch is not dropped silently: one
        // frame reports it as cancelled at its last position, so that code tracking it can let go.
        _engine.Input.Device = null;
        var cancelled = Frame();
        Assert.Equal(TouchPhase.Canceled, cancelled.Phase);
        Assert.Equal(new Vector2(10, 10), cancelled.Position);
        Frame();
        Assert.Equal(0, Keel.Engine.Input.TouchCount);

        // The device was never lifted, so on its return the held button begins a new touch instead
        // of carrying on the cancelled one.
        _engine.Input.Device = _device;
        Assert.Equal(TouchPhase.Began, Frame().Phase);
    }

    [Fact]
    public void Pointer_axes_follow_the_documented_scale()
    {
        _device.Pointer = new Vector2(200, 200);
        _engine.Step(0.02f);
        // The first poll of this device reports no movement, although the pointer is already at
        // (200, 200); a jump from the origin would show up here.
        Assert.Equal(0f, Keel.Engine.Input.GetAxis("Mouse X"));

        _device.Pointer = new Vector2(230, 180);
        _device.Scroll(1);
        _device.Scroll(2);
        _engine.Step(0.02f);
        // The pointer axes are a tenth of the movement: 230 - 200 = 30 gives 3, and 180 - 200 =
        // -20 gives -2. The two scrolls before the poll add up to 1 + 2 = 3.
        Assert.Equal(3f, Keel.Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Keel.Engine.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(3f, Keel.Engine.Input.GetAxis("Mouse ScrollWheel"));

        _engine.Step(0.02f);
        // Pointer and wheel axes hold the change since the last poll, so they fall back to zero
        // when nothing new comes in.
        Assert.Equal(0f, Keel.Engine.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Keel.Engine.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, Keel.Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Keys_are_down_in_their_first_frame_held_after_and_up_in_the_frame_they_are_released()
    {
        var seen = new List<string>();
        // Steps one frame and notes the down, held and up answers for Escape, in that order.
        void Look()
        {
            _engine.Step(0.02f);
            seen.Add($"{Keel.Engine.Input.GetKeyDown(KeyCode.Escape)} {Keel.Engine.Input.GetKey(KeyCode.Escape)} {Keel.Engine.Input.GetKeyUp(KeyCode.Escape)}");
        }

        Look();
        _device.Press(KeyCode.Escape);
        Look();
        Look();
        _device.Release(KeyCode.Escape);
        Look();
        Look();

        // Down and held are both true in the first frame, while the frame of the release has up
        // alone.
        Assert.Equal(["False False False", "True True False", "False True False", "False False True", "False False False"], seen);

        // A press and release that both fall between two polls is a press on that frame and a release on the next.
        seen.Clear();
        _device.TapKey(KeyCode.Escape);
        Look();
        Look();
        Look();
        // The short tap still counts as held in its press frame, so code that asks only for the
        // held state doesn't miss it.
        Assert.Equal(["True True False", "False False True", "False False False"], seen);
        // A key code outside the known keys answers false instead of throwing, and so does None.
        Assert.False(Keel.Engine.Input.GetKey((KeyCode)9999));
        Assert.False(Keel.Engine.Input.GetKey(KeyCode.None));
    }

    [Fact]
    public void Changes_made_during_a_frame_wait_for_the_next_poll()
    {
        _engine.Step(0.02f);
        _device.Press(KeyCode.Space);
        // The press has reached the device but not the engine's last poll, so the answer can't
        // change between two reads within one frame.
        Assert.False(Keel.Engine.Input.GetKey(KeyCode.Space));
        _engine.Step(0.02f);
        Assert.True(Keel.Engine.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void The_desktop_has_no_gyroscope()
    {
        var gyro = Keel.Engine.Input.Gyro;
        // Switching it on is accepted without an error but has no effect: it reads back as off,
        // with an identity attitude and no rotation rate, so game code can run without checking
        // for support first.
        gyro.Enabled = true;
        Assert.False(gyro.IsSupported);
        Assert.False(gyro.Enabled);
        Assert.Equal(Quaternion.Identity, gyro.Attitude);
        Assert.Equal(Vector3.Zero, gyro.RotationRate);
    }
}
