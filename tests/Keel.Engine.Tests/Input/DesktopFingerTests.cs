/*
 * Checks how the engine turns mouse, wheel and keyboard into touches, axes and the back key. The
 * tests change a headless device between steps; each engine step polls it once, and the results
 * are then read from the engine's input. Many tests spell a run of frames as short strings, so
 * that the order of phases can be compared at once.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Input;

/// <summary>The desktop's fingers: quick clicks kept, the Ctrl-mirrored second finger, the wheel's pinch, the keys as axes.</summary>
public class DesktopFingerTests
{
    private readonly Engine _engine = new();
    private readonly HeadlessInputDevice _device = new();

    public DesktopFingerTests()
    {
        Log.EchoToConsole = false;
        _engine.Input.Device = _device;
    }

    private EngineInput In => _engine.Input;

    /// <summary>One frame; what the button and touch 0 said in it.</summary>
    private string Frame()
    {
        _engine.Step(0.02f);
        var touch = In.TouchCount > 0 ? In.GetTouch(0).Phase.ToString() : "-";
        // A frame without a button edge or a touch reads "/-".
        return $"{(In.GetMouseButtonDown(0) ? "down" : "")}{(In.GetMouseButtonUp(0) ? "up" : "")}/{touch}";
    }

    [Fact]
    public void A_press_and_release_inside_one_poll_is_a_press_on_that_frame_and_a_release_on_the_next()
    {
        _device.Tap(new Vector2(300, 200));
        // The array's elements are evaluated from left to right, so this runs three frames in
        // order. The release is held back one frame, so code that looks for either edge sees both.
        Assert.Equal(["down/Began", "up/Ended", "/-"], new[] { Frame(), Frame(), Frame() });
        Assert.Equal(new Vector2(300, 200), In.MousePosition);

        // A burst of clicks inside one poll is one tap, not a backlog that lags behind the pointer.
        _device.Tap(new Vector2(10, 10));
        _device.Tap(new Vector2(10, 10));
        _device.Tap(new Vector2(10, 10));
        Assert.Equal(["down/Began", "up/Ended", "/-"], new[] { Frame(), Frame(), Frame() });

        // Released and pressed again inside one poll while held: the finger ends, then a new one begins.
        _device.TouchAt(new Vector2(50, 50));
        Frame();
        _device.Tap(new Vector2(50, 50));
        // One frame can't show a touch ending and another beginning, so the new press comes a
        // frame late; the third frame shows it still held.
        Assert.Equal(["up/Ended", "down/Began", "/Stationary"], new[] { Frame(), Frame(), Frame() });
    }

    [Fact]
    public void Ctrl_while_dragging_adds_a_second_finger_mirrored_around_where_ctrl_came_in()
    {
        _device.TouchAt(new Vector2(400, 300));
        Frame();
        _device.Press(KeyCode.LeftControl);
        Frame();
        Assert.Equal(2, In.TouchCount);
        // Ctrl came in with the pointer at (400, 300), which becomes the mirror point, so the
        // second finger starts right on top of the first.
        Assert.Equal(new Touch(1, new Vector2(400, 300), Vector2.Zero, 0.02f, TouchPhase.Began), In.GetTouch(1));

        _device.Pointer = new Vector2(450, 280);
        Frame();
        // The pointer moved by (50, -20), so the mirrored finger moves by (-50, 20) from the same
        // centre, to (350, 320).
        Assert.Equal(new Touch(1, new Vector2(350, 320), new Vector2(-50, 20), 0.02f, TouchPhase.Moved), In.GetTouch(1));
        Assert.Equal(TouchPhase.Moved, In.GetTouch(0).Phase);
        // Each finger is the square root of 50² + 20², about 53.85, from the mirror point, and the
        // gap is twice that.
        Assert.Equal(2f * 53.851646f, Vector2.Distance(In.GetTouch(0).Position, In.GetTouch(1).Position), 3);

        _device.Release(KeyCode.LeftControl);
        Frame();
        // Letting go of Ctrl ends the second finger alone. It still counts as a touch in the frame
        // that reports its end and is gone in the next.
        Assert.Equal((2, TouchPhase.Ended, TouchPhase.Stationary), (In.TouchCount, In.GetTouch(1).Phase, In.GetTouch(0).Phase));
        Frame();
        Assert.Equal(1, In.TouchCount);
    }

    [Fact]
    public void The_wheel_pinches_with_two_fingers_that_spread_for_a_notch_away_and_lift_when_it_is_done()
    {
        _device.Pointer = new Vector2(640, 360);
        _device.Scroll(1);
        var gaps = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            _engine.Step(0.02f);
            // Finger id 0 belongs to the pointer. The mark would show up in the gaps if the pinch
            // used that id for its first touch, and the expected strings have none.
            gaps.Add(In.TouchCount == 2
                ? $"{In.GetTouch(0).Phase}{(In.GetTouch(0).FingerId == 0 ? "(pointer)" : "")}:{Vector2.Distance(In.GetTouch(0).Position, In.GetTouch(1).Position)}"
                : "none");
        }
        // One notch widens the gap from 200 to 240 in four moves of 10; the end is reported at the
        // last gap.
        Assert.Equal(["Began:200", "Moved:210", "Moved:220", "Moved:230", "Moved:240", "Ended:240", "none", "none"], gaps);

        // A press during the pinch waits until its fingers are gone.
        _device.Scroll(-1);
        // Takes the pinch's first frame, so the press below arrives with the two fingers already
        // down.
        Frame();
        _device.TouchAt(new Vector2(100, 100));
        var seen = new List<string>();
        for (var i = 0; i < 7; i++) seen.Add(Frame());
        // The four moves and the end of the pinch come first, then one frame without touches, and
        // only then the press that was waiting.
        Assert.Equal("/Moved,/Moved,/Moved,/Moved,/Ended,/-,down/Began", string.Join(",", seen));
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.RightArrow, 1f, 0f)]
    public void Arrow_keys_and_wasd_are_the_movement_axes(KeyCode key, float horizontal, float vertical)
    {
        _device.Press(key);
        _engine.Step(0.02f);
        // The axis has its full value after a single step, with no gradual rise.
        Assert.Equal((horizontal, vertical), (In.GetAxis("Horizontal"), In.GetAxis("Vertical")));
    }

    [Fact]
    public void Escape_is_the_back_key_on_its_release()
    {
        _device.Press(KeyCode.Escape);
        _engine.Step(0.02f);
        // The press alone must not count as going back; the frame of the release does.
        Assert.False(In.BackPressed);
        _device.Release(KeyCode.Escape);
        _engine.Step(0.02f);
        Assert.True(In.BackPressed);
    }
}
