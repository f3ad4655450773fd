/*
 * Tests the on-screen joystick from finger or key input through to the calls and events the
 * scripts receive. The constructor builds the joystick from the sample view and discards whatever
 * start-up recorded. A test then presses, drags and steps frames, and reads the recorded calls;
 * reading them also empties the record, so each check covers only the frames since the last one.
 * Expected targets lie one unit from the player, who stands at (3, 0, 5).
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Input;
using Keel.Host.UI;

namespace Keel.Host.Tests.Input;

public sealed class CJoySystemTests : InputTest
{
    private readonly CJoySystem _joy;
    private readonly GameObject _base;
    private readonly GameObject _knob;

    public CJoySystemTests()
    {
        var views = CMonUIManager.GetInstance();
        var view = views.CreateUISync("ui_joystick", "ui_joystick", "", "")!;
        _base = views.GetGO("ui_joy_bg", "ui_joystick")!;
        _knob = views.GetGO("ui_joy_point", "ui_joystick")!;
        _joy = CJoySystem.AddTo(view, _base, _knob)!;
        Frame(2);
        // Called only to empty the record; the events are reset as well, so that tests count from
        // zero.
        Calls();
        Events().Clear();
        Lua.Lua!.DoString("events = {}");
    }

    private Vector2 BaseOnScreen
    {
        get
        {
            // The joystick is drawn by the UI camera, so its position must be projected with that
            // camera and not with the world's.
            var p = Control.uiCamera!.WorldToScreenPoint(_base.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Puts a finger down in the joystick area and moves it once, so that the camera control presses the joystick.</summary>
    private Vector2 PressAt(Vector2 start)
    {
        Device.TouchAt(start);
        Frame();
        Device.TouchAt(start + new Vector2(0, 4));
        Frame(2);
        // Returns the point after the small move, since that is where the base appears; tests
        // measure their drags from it.
        return start + new Vector2(0, 4);
    }

    [Fact]
    public void A_press_in_the_joystick_area_shows_the_base_under_the_finger_and_the_knob_stays_within_its_radius()
    {
        Assert.Equal(0f, _base.GetComponent<UISprite>()!.alpha);
        var at = PressAt(new Vector2(300, 200));
        Assert.True(_joy.IsPress);
        Assert.True(Vector2.Distance(at, BaseOnScreen) < 1f, $"base at {BaseOnScreen}, finger at {at}");
        // The base fades in, so its alpha is checked only after ten more frames (0.2 seconds).
        Frame(10);
        Assert.True(_base.GetComponent<UISprite>()!.alpha > 0.9f);

        Device.TouchAt(at + new Vector2(300, 0));
        Frame();
        // A drag of 300 pixels is held to the radius of 110, while the 40 pixels below lie inside
        // it and move the knob by the full amount.
        Assert.Equal(110f, _knob.Transform.LocalPosition.Length(), 3);
        Device.TouchAt(at + new Vector2(0, 40));
        Frame();
        Assert.True(Vector3.Distance(new Vector3(0, 40, 0), _knob.Transform.LocalPosition) < 0.1f, $"knob at {_knob.Transform.LocalPosition}");
        Assert.Contains("JOY_ACTIVITY=nil||", Events());
    }

    /// <summary>
    /// Angles count from straight up towards the left, so left is 90. The fourth case points at
    /// about 43 degrees and snaps up to 50, giving x = 3 - sin 50 = 2.23 and z = 5 + cos 50 = 5.64.
    /// Exactly 40 stays 40. With the camera turned by 90, pushing up leads along +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, "move 3.00 0.00 6.00", 360)]
    [InlineData(0f, -1f, 0f, "move 2.00 0.00 5.00", 90)]
    [InlineData(90f, 0f, 1f, "move 4.00 0.00 5.00", 270)]
    [InlineData(0f, -0.6820f, 0.7314f, "move 2.23 0.00 5.64", 50)]
    [InlineData(0f, -0.6428f, 0.7660f, "move 2.36 0.00 5.77", 40)]
    public void The_target_beside_the_player_turns_with_the_camera_and_snaps_up_to_ten_degrees(float yaw, float dx, float dy, string move, int angle)
    {
        Control.SetAngleY(yaw);
        var at = PressAt(new Vector2(300, 200));
        Calls();
        // Eighty pixels stay inside the knob's radius of 110.
        Device.TouchAt(at + new Vector2(dx, dy) * 80f);
        Frame();
        Assert.Equal([move], Calls());
        // Both sides are reduced, so 0 and 360 count as the same direction.
        Assert.Equal(angle % 360, _joy.m_sendAngle % 360);
    }

    [Fact]
    public void The_target_goes_to_the_scripts_every_dragged_frame_and_the_release_sends_one_stop()
    {
        var at = PressAt(new Vector2(300, 200));
        Calls();
        for (var i = 1; i <= 5; i++)
        {
            Device.TouchAt(at + new Vector2(0, 20 * i));
            Frame();
        }
        Frame(3);
        // Five dragged frames and three with the finger held still make eight: the target is sent
        // in each frame of the press, not only on movement.
        Assert.Equal(8, Calls().Count(c => c.StartsWith("move", StringComparison.Ordinal)));

        Device.Lift();
        Frame(4);
        Assert.Equal(1, Events().Count(e => e == "JOY_STOP=nil||"));
        Assert.False(_joy.IsPress);
        Assert.Equal(0f, _base.GetComponent<UISprite>()!.alpha);
        Assert.Equal(Vector3.Zero, _knob.Transform.LocalPosition);
        // The record was emptied by the count above, so this proves that no target is sent after
        // the finger lifts.
        Assert.Empty(Calls());
    }

    [Fact]
    public void Without_a_finger_the_arrow_keys_and_wasd_steer_and_letting_go_stops()
    {
        Device.Press(KeyCode.A);
        Frame(3);
        // Left of (3, 0, 5) is (2, 0, 5), sent once for each of the three frames the key is held.
        Assert.Equal(["move 2.00 0.00 5.00", "move 2.00 0.00 5.00", "move 2.00 0.00 5.00"], Calls());
        Assert.True(_joy.IsKeyBoard);
        Device.Release(KeyCode.A);
        Frame(2);
        Assert.Equal(1, Events().Count(e => e == "JOY_STOP=nil||"));
        Assert.Empty(Calls());
    }

    [Fact]
    public void Switching_it_off_during_a_press_resets_it_at_once_and_stops_its_updates()
    {
        var at = PressAt(new Vector2(300, 200));
        _joy.IsActive = false;
        // Checked without stepping a frame: switching off hides the base inside the setter.
        Assert.Equal(0f, _base.GetComponent<UISprite>()!.alpha);
        Calls();
        // The finger is still down and moves on, yet no target may reach the scripts.
        Device.TouchAt(at + new Vector2(0, 50));
        Frame(3);
        Assert.Empty(Calls());
    }
}
