/*
 * Tests the camera control that follows a target and turns touches into joystick use, camera turns
 * and zoom. The constructor builds a small scene with the UI root, sound root, two cameras and a
 * target, plus scripted touches and recording links on the camera object in place of real input
 * and services. Most tests set touches or properties, advance with Frames and compare the camera's
 * transform, the angles or what the links recorded. OnUpdate takes the input and OnLateUpdate
 * places the camera, so a changed angle shows in the transform only after a full frame.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.Camera;

public class CCameraControlTests
{
    /// <summary>
    /// A quarter second is exact in binary, so sums over several frames stay free of rounding.
    /// </summary>
    private const float Frame = 0.25f;
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the engine and then the
    /// session exist before the first GameObject is made.
    /// </summary>
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly GameObject _uiRoot;
    private readonly GameObject _cameraObject;
    private readonly ScriptedTouches _touches;
    private readonly RecordingLinks _links;
    private readonly CCameraControl _control;
    private readonly Transform _target;

    public CCameraControlTests()
    {
        Log.EchoToConsole = false;
        _uiRoot = new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        new GameObject(CCameraControl.SoundRootName);
        new GameObject(CCameraControl.UiCameraName).AddComponent<EngineCamera>();
        _cameraObject = new GameObject(CCameraControl.MainCameraName);
        _cameraObject.AddComponent<EngineCamera>();
        _touches = _cameraObject.AddComponent<ScriptedTouches>();
        _links = _cameraObject.AddComponent<RecordingLinks>();
        // Added after the roots, cameras, touches and links, because the control looks up the
        // scene when it is created.
        _control = _cameraObject.AddComponent<CCameraControl>();
        _target = new GameObject("player").Transform;
        _target.Position = new Vector3(3, 1, -2);
        _control.SetTargetTrans(_target);
    }

    private Vector3 CameraPosition => _cameraObject.Transform.Position;

    /// <summary>One frame as the start-up driver runs it: the engine's steps, the input step, the after-frame step.</summary>
    private void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _engine.Step(Frame);
            _control.OnUpdate();
            _control.OnLateUpdate();
        }
    }

    /// <summary>A finger put down at a height in screen fractions, then dragged for some frames.</summary>
    private void Drag(float heightFraction, Vector2 delta, int movingFrames)
    {
        // The screen is 1280 by 720, so every press starts in the middle across and only its
        // height varies.
        var start = new Vector2(640, 720 * heightFraction);
        // The press gets a frame of its own without movement; the control decides there what the
        // finger will drive. Only the movingFrames after it carry the delta.
        _touches.One(start, Vector2.Zero, TouchPhase.Began);
        Frames();
        for (var i = 0; i < movingFrames; i++)
        {
            _touches.One(start + delta * (i + 1), delta, TouchPhase.Moved);
            Frames();
        }
    }

    private void Lift()
    {
        // Needs a finger on the screen, as it ends the touch where it last was.
        var last = _touches.GetTouch(0);
        _touches.One(last.Position, Vector2.Zero, TouchPhase.Ended);
        Frames();
        // The frame with no touches at all is what clears the control's touch state, so the next
        // press is judged afresh.
        _touches.None();
        Frames();
    }

    [Fact]
    public void Creation_registers_the_instance_finds_the_roots_and_makes_the_five_layered_containers()
    {
        Assert.Same(_control, CCameraControl.GetInstance());
        Assert.Same(_cameraObject.GetComponent<EngineCamera>(), _control.mainCamera);
        Assert.Equal(CCameraControl.UiCameraName, _control.uiCamera!.Name);
        Assert.Same(_uiRoot, _control.uiRoot);
        Assert.Equal(CCameraControl.SoundRootName, _control.soundRoot!.Name);

        GameObject[] containers = [_control.uiGame!, _control.uiMain!, _control.uiAlert!, _control.uiFloat!, _control.uiMask!];
        Assert.Equal(["Container_Game", "Container_Main", "Container_Alert", "Container_Float", "Container_Mask"], containers.Select(c => c.Name));
        // A greater depth goes with a smaller Z: Game lies farthest back at 1000 and Mask in front
        // at -5000.
        Assert.Equal([1000f, 0f, -2000f, -4000f, -5000f], containers.Select(c => c.Transform.LocalPosition.Z));
        Assert.All(containers, c =>
        {
            Assert.Same(_uiRoot.Transform, c.Transform.Parent);
            Assert.Equal(Layers.UI, c.Layer);
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
        });
        Assert.Equal([0, 1, 2, 3, 4], _links.Widgets.Select(w => w.Depth));
        Assert.Equal(new Vector3(-1000, 0, 0), _uiRoot.Transform.LocalPosition);
        // The design ratio is about 1.7787 and the 1280 by 720 screen gives about 1.7778, close
        // enough that five decimals are needed to tell them apart.
        Assert.Equal(1334f / 750f, _control.designScale, 5);
        Assert.Equal(1280f / 720f, _control.currScale, 5);

        CCameraControl.RemoveInstance();
        Assert.Null(CCameraControl.GetInstance());
    }

    /// <summary>
    /// In the first row a distance of 10 at pitch 45 splits into 10 * 0.7071 up and as much back.
    /// In the third, without any turn, the height 2 and the lift 0.5 add up to 2.5. At pitch 90 the
    /// whole distance points upwards, whatever the yaw.
    /// </summary>
    [Theory]
    // pitch, yaw, distanceX, distanceY, distanceZ, targetOffset, expected offset from the target
    [InlineData(45f, 0f, 0f, 0f, 10f, 0f, 0f, 7.0710678f, -7.0710678f)]
    [InlineData(0f, 90f, 0f, 0f, 10f, 0f, -10f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 2f, 4f, 0.5f, 1f, 2.5f, -4f)]
    [InlineData(90f, 180f, 0f, 0f, 6f, 0f, 0f, 6f, 0f)]
    public void The_camera_sits_behind_the_target_at_its_distance_and_angles_and_looks_the_same_way(
        float pitch, float yaw, float sideways, float up, float back, float lift, float x, float y, float z)
    {
        _control.SetAngleX(pitch);
        _control.SetAngleY(yaw);
        _control.distanceX = sideways;
        _control.distanceY = up;
        _control.SetDistance(back);
        _control.SetTargetOffset(lift);
        Frames();

        var offset = CameraPosition - _target.Position;
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(y, offset.Y, 4);
        Assert.Equal(z, offset.Z, 4);
        var expected = EulerAngles.ToQuaternion(pitch, yaw, 0);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _cameraObject.Transform.Rotation)) > 0.9999f);
        // ActiveDistance is kept 10 beyond the camera distance.
        Assert.Equal(back + 10f, _control.ActiveDistance);
        Assert.Equal(1, _links.HeadPlateUpdates);
    }

    [Fact]
    public void With_the_defaults_the_camera_looks_at_the_target()
    {
        Frames();
        // With no sideways, height or lift offset set, the view direction must pass through the
        // target itself.
        var towardTarget = Vector3.Normalize(_target.Position - CameraPosition);
        Assert.True(Vector3.Dot(towardTarget, _cameraObject.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Without_following_or_without_a_target_the_camera_stays_and_the_head_plates_still_update()
    {
        _cameraObject.Transform.Position = new Vector3(9, 9, 9);
        _control.IsFollow = false;
        Frames();
        Assert.Equal(new Vector3(9, 9, 9), CameraPosition);
        _control.IsFollow = true;
        _control.SetTargetTrans(null);
        Frames();
        Assert.Equal(new Vector3(9, 9, 9), CameraPosition);
        // One update per frame, counted over both the unfollowed and the targetless frame.
        Assert.Equal(2, _links.HeadPlateUpdates);
    }

    /// <summary>
    /// The press must start strictly below joyArea: at exactly 0.55 it already turns the camera.
    /// The fourth row shows that the limit is the property and not a fixed height.
    /// </summary>
    [Theory]
    // start height as a fraction of the screen, joyArea, whether the press drives the joystick
    [InlineData(0.40f, 0.55f, true)]
    [InlineData(0.60f, 0.55f, false)]
    [InlineData(0.55f, 0.55f, false)]
    [InlineData(0.40f, 0.30f, false)]
    [InlineData(0.05f, 0.10f, true)]
    public void A_press_low_on_the_screen_drives_the_joystick_and_one_higher_up_turns_the_camera(float height, float joyArea, bool joystick)
    {
        _control.JoyArea = joyArea;
        Drag(height, new Vector2(10, 0), movingFrames: 3);

        Assert.Equal(joystick, _control.JoyMove);
        Assert.Equal(!joystick, _control.CamMove);
        // Three moving frames still count as one press, and as one event.
        Assert.Equal(joystick ? 1 : 0, _links.JoystickPresses);
        Assert.Equal(joystick ? ["JOY_ACTIVITY"] : [], _links.UiEvents);
        // Yaw changes by 2 degrees per unit of horizontal drag, so three frames of 10 make 60; a
        // joystick press leaves it at 0.
        Assert.Equal(joystick ? 0f : 3 * 2f * 10f, _control.GetAngleY(), 4);
    }

    [Fact]
    public void Without_a_joystick_a_joystick_press_sends_no_event()
    {
        _links.HasJoystick = false;
        Drag(0.2f, new Vector2(10, 0), movingFrames: 2);
        // The press still belongs to the joystick, so it does not fall through to turning the
        // camera.
        Assert.True(_control.JoyMove);
        Assert.Empty(_links.UiEvents);
    }

    [Fact]
    public void Dragging_keeps_the_pitch_within_0_to_60_while_SetAngleX_may_set_any_pitch()
    {
        // Pitch changes by 1 degree per unit, against the drag's vertical direction: -100 stops at
        // 60, then 30 brings it down to 30, and 100 stops at 0.
        Drag(0.8f, new Vector2(0, -100), movingFrames: 1);
        Assert.Equal(60f, _control.GetAngleX());
        Drag(0.8f, new Vector2(0, 30), movingFrames: 1);
        Assert.Equal(30f, _control.GetAngleX());
        Drag(0.8f, new Vector2(0, 100), movingFrames: 1);
        Assert.Equal(0f, _control.GetAngleX());

        // The finger has to go first, so that the following frame shows the set pitch without a
        // drag's limits.
        Lift();
        _control.SetAngleX(80f);
        Frames();
        Assert.Equal(80f, _control.GetAngleX());
    }

    [Fact]
    public void A_press_that_starts_on_the_UI_is_ignored_until_every_finger_is_lifted()
    {
        // The press starts at (640, 540), inside this rectangle.
        _links.UiRect = new Vector4(600, 500, 100, 100);
        Drag(0.75f, new Vector2(10, 0), movingFrames: 3);
        Assert.False(_control.CamMove);
        Assert.Equal(0f, _control.GetAngleY());

        // The press stays ignored even if the rectangle goes away, so the finger is lifted before
        // the second attempt.
        Lift();
        _links.UiRect = new Vector4(-1, -1, 0, 0);
        Drag(0.75f, new Vector2(10, 0), movingFrames: 1);
        Assert.True(_control.CamMove);
        Assert.Equal(20f, _control.GetAngleY());
    }

    /// <summary>
    /// Spreading the fingers brings the camera closer: 10 - (200 - 100) * 0.02 = 8, and closing
    /// them by as much gives 12. In the last two rows a change of 500 times 0.1 would move it by
    /// 50, so the result stops at 2 and at 20.
    /// </summary>
    [Theory]
    // min, max, start distance, finger distance before and after one frame, frame seconds, distance after
    [InlineData(2f, 20f, 10f, 100f, 200f, 0.02f, 8f)]
    [InlineData(2f, 20f, 10f, 200f, 100f, 0.02f, 12f)]
    [InlineData(2f, 20f, 10f, 100f, 600f, 0.1f, 2f)]
    [InlineData(2f, 20f, 10f, 600f, 100f, 0.1f, 20f)]
    public void A_pinch_zooms_by_the_change_of_finger_distance_times_frame_time_within_the_limits(
        float min, float max, float start, float before, float after, float seconds, float expected)
    {
        _control.SetMaxMinDisc(max, min);
        _control.SetDistance(start);
        // The first frame with two fingers only records their distance as the reference, so the
        // camera distance stays as it was.
        _touches.Two(new Vector2(100, 300), new Vector2(100 + before, 300), TouchPhase.Moved);
        _engine.Step(seconds);
        _control.OnUpdate();
        Assert.Equal(start, _control.GetDistance(), 4);
        Assert.Equal(1, _control.touchType);

        _touches.Two(new Vector2(100, 300), new Vector2(100 + after, 300), TouchPhase.Moved);
        _engine.Step(seconds);
        _control.OnUpdate();
        Assert.Equal(expected, _control.GetDistance(), 4);
    }

    [Fact]
    public void A_pinch_before_any_limits_are_set_clamps_to_the_default_limits_as_they_stand()
    {
        // Minimum 5 and maximum 0: a distance of 5 or more is above the maximum and lands on it.
        _touches.Two(new Vector2(100, 300), new Vector2(200, 300), TouchPhase.Moved);
        Frames();
        Assert.Equal(0f, _control.GetDistance());
        _touches.Two(new Vector2(100, 300), new Vector2(400, 300), TouchPhase.Moved);
        Frames();
        // Spreading by 200 in 0.25 s takes 50 from the 0 reached above; the result is below the
        // minimum and lands on 5.
        Assert.Equal(5f, _control.GetDistance());
    }

    [Fact]
    public void A_finger_left_after_a_pinch_does_not_drag_until_all_are_lifted()
    {
        _control.SetMaxMinDisc(20f, 2f);
        _touches.Two(new Vector2(100, 600), new Vector2(200, 600), TouchPhase.Moved);
        Frames();
        _touches.One(new Vector2(100, 600), new Vector2(10, 0), TouchPhase.Moved);
        // The touch type stays 1 after the second finger is gone, and that keeps the remaining
        // finger from counting as a drag.
        Frames(2);
        Assert.Equal(0f, _control.GetAngleY());
        Assert.Equal(1, _control.touchType);

        _touches.None();
        Frames();
        Assert.Equal(0, _control.touchType);
        Drag(0.8f, new Vector2(10, 0), movingFrames: 1);
        Assert.Equal(20f, _control.GetAngleY());
    }

    [Fact]
    public void A_shake_moves_the_camera_by_the_change_of_its_phase_offset_after_its_delay_and_ends_when_its_time_runs_out()
    {
        _control.VibrateInfo = new CVibrateInfo { isVibrating = true, vibrateTimes = 1f, vibrateX = 1f, vibrateXTimes = 1, delay = 0.5f };
        var offsets = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            Frames();
            // With yaw 0 and no sideways distance the camera shares the target's X, so this
            // difference is the shake alone.
            offsets.Add(CameraPosition.X - _target.Position.X);
        }

        // Two frames of delay, then four frames of shake (phases 1, 0, -1 of the table, one per
        // two frames, each applied over the previous one), then the placement alone.
        Assert.Equal([0f, 0f, 0f, 1f, -1f, -1f, 0f], offsets.Select(o => MathF.Round(o, 4)));
    }

    [Fact]
    public void Turning_the_camera_cancels_the_shake()
    {
        var shake = new CVibrateInfo { isVibrating = true, vibrateTimes = 10f, vibrateX = 1f };
        _control.VibrateInfo = shake;
        Frames();
        Drag(0.8f, new Vector2(5, 0), movingFrames: 1);
        // The drag clears the flag on the caller's own object, so the control works on the
        // instance it was given.
        Assert.False(shake.isVibrating);
    }

    [Fact]
    public void A_yaw_reset_starts_from_the_cameras_yaw_and_eases_to_the_default_at_its_speed()
    {
        _control.SetAngleY(90f);
        Frames();
        // Changes the angle without a frame, so the camera itself still stands at 90. The reset
        // must start from there, not from this 0.
        _control.SetAngleY(0f);
        _control.IsReset = true;
        Assert.Equal(90f, _control.GetAngleY(), 3);

        // 90 degrees at 50 per second: 1.8 s, 7.2 frames of 0.25 s.
        Frames(7);
        Assert.True(_control.IsReset);
        // Seven steps of 12.5 degrees leave 90 - 87.5 = 2.5. The eighth would overshoot, so it
        // ends on 0 exactly and clears the flag.
        Assert.Equal(2.5f, _control.GetAngleY(), 3);
        Frames();
        Assert.False(_control.IsReset);
        Assert.Equal(0f, _control.GetAngleY());
    }

    [Fact]
    public void A_yaw_reset_takes_the_cameras_yaw_within_minus_180_to_180()
    {
        _control.SetAngleY(270f);
        Frames();
        _control.IsReset = true;
        // 270 degrees is the same direction as -90, which gives the reset the shorter way back to
        // 0.
        Assert.Equal(-90f, _control.GetAngleY(), 3);
    }

    [Fact]
    public void The_first_person_view_looks_from_the_eye_point_with_the_targets_yaw_and_a_drag_turns_the_target()
    {
        var eye = new GameObject("eye").Transform;
        // The eye is a child of the target, so it follows when the target moves or turns.
        eye.SetParent(_target, false);
        eye.LocalPosition = new Vector3(0, 1.5f, 0);
        _target.EulerAnglesValue = new Vector3(0, 30, 0);
        _control.SetFirstPerspective(true, eye, 3f, 10f);
        Assert.Equal(3f, _control.GetDistance());
        Assert.Equal(13f, _control.ActiveDistance);
        Assert.Equal(10f, _control.GetAngleX());

        Frames();
        Assert.Equal(eye.Position.X, CameraPosition.X, 4);
        // The camera is placed 0.4 above the eye point: the eye is at 1 + 1.5 = 2.5, the camera at
        // 2.9.
        Assert.Equal(eye.Position.Y + 0.4f, CameraPosition.Y, 4);
        Assert.Equal(eye.Position.Z, CameraPosition.Z, 4);
        // Pitch 10 comes from the call above and yaw 30 from the target, not from the control's
        // own yaw.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(10, 30, 0), _cameraObject.Transform.Rotation)) > 0.9999f);

        // Brings the control's yaw in line with the target, so that a drag of 10 at 2 degrees per
        // unit ends at 50.
        _control.SetAngleY(30f);
        Drag(0.8f, new Vector2(10, 0), movingFrames: 1);
        Assert.Equal(50f, _target.EulerAnglesValue.Y, 3);

        _control.SetFirstPerspective(false, null, 0f, 0f);
        Frames();
        // The zeros passed on leaving are not taken over: the distance of 3 set on entering still
        // holds, now measured from the target instead of the eye.
        Assert.Equal(3f, Vector3.Distance(CameraPosition, _target.Position), 4);
    }

    [Fact]
    public void Cull_distances_cover_the_four_world_layers_in_one_kept_array_and_are_dropped_when_following_stops()
    {
        _control.SetViewsRange(40f);
        var first = _links.CullDistances!;
        Assert.Equal(32, first.Length);
        // The array has one entry for each of the 32 layers; only layers 11 to 14 get the range
        // and the others hold 0.
        for (var layer = 0; layer < 32; layer++) Assert.Equal(layer is >= 11 and <= 14 ? 40f : 0f, first[layer]);
        _control.SetViewsRange(60f);
        // A second call refills the same array, so anyone holding it sees the new range.
        Assert.Same(first, _links.CullDistances);

        _control.IsFollow = false;
        // Stopping hands over a different array of zeros, leaving the kept one out of use.
        Assert.NotSame(first, _links.CullDistances);
        Assert.All(_links.CullDistances!, d => Assert.Equal(0f, d));
    }

    [Fact]
    public void Quality_changes_only_when_it_differs_and_shadows_follow_the_level_and_distance()
    {
        _control.SetQualityLevel(2);
        // Level 2 is already in force here, so asking for it sets nothing.
        Assert.Equal(0, _links.QualitySets);
        _control.SetQualityLevel(4);
        Assert.Equal(1, _links.QualitySets);

        _control.SetFarClip(250f);
        // A level of -1 turns shadows off, and a negative distance is replaced by the far clip of
        // 250.
        _control.SetShadowQuality(-1, -1f);
        Assert.Equal((false, -1, 250f), _links.Shadows);
        _control.SetShadowQuality(2, 30f);
        Assert.Equal((true, 2, 30f), _links.Shadows);
    }
}
