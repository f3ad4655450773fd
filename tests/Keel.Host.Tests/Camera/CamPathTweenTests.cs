/*
 * Drives CamPathTween, which flies the main camera along key points given as text, through a
 * CameraRig stepped in fixed frames. SetPath takes the camera from CCameraControl, so IsFollow
 * turns false; the frames then move the camera, and the end of the path or EndTween gives it back.
 * The tests read the camera transform, the MotionBlur component and the control's state between
 * frames. Expected positions therefore depend on the frame length and on how many frames have run
 * since SetPath.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Tests.Script;

namespace Keel.Host.Tests.Camera;

public sealed class CamPathTweenTests
{
    /// <summary>
    /// A quarter second is exact in binary, so added frames meet times such as 0.5 and 1 without
    /// rounding error.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly CameraRig _rig = new();
    private readonly CamPathTween _path;

    /// <summary>
    /// The path player must already be on the camera object once the rig is built, as it is fetched
    /// before any frame. One frame runs before the transform is zeroed, because the following
    /// control places the camera in its own update. The zeroed pose is the start from which the
    /// first leg of a test is interpolated.
    /// </summary>
    public CamPathTweenTests()
    {
        _path = _rig.CameraObject.GetComponent<CamPathTween>()!;
        _rig.Frames(Frame);
        _rig.CameraTransform.Position = Vector3.Zero;
        _rig.CameraTransform.LocalEulerAngles = Vector3.Zero;
    }

    private Vector3 Position => _rig.CameraTransform.Position;

    private MotionBlur? Blur => _rig.CameraObject.GetComponent<MotionBlur>();

    /// <summary>
    /// A camera without a MotionBlur component counts as not blurring, as the pattern does not
    /// match null.
    /// </summary>
    private bool Blurring => Blur is { Enabled: true };

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_camera_control_puts_an_idle_path_player_on_the_main_camera()
    {
        Assert.NotNull(_path);
        Assert.False(_path.Enabled);
        Assert.True(_rig.Control.IsFollow);
    }

    /// <summary>
    /// A key point is seven numbers: position x, y, z, then pitch and yaw, then the tween time and
    /// the stay in seconds. Points are separated by a bar, and the empty pieces left by the double
    /// and the trailing bar are skipped, so this text holds two points.
    /// </summary>
    [Fact]
    public void Each_leg_tweens_to_its_point_holds_it_for_its_stay_then_the_camera_follows_again()
    {
        _rig.Camera.FarClipPlane = 80f;
        _path.SetPath("0,4,-8,30,0,0.5,0.5||10,4,0,10,90,0,0.25|");
        // SetPath acts at once, before any frame: following stops, the 32 cull distances become
        // zero and the far plane of 80 is replaced by 300.
        Assert.False(_rig.Control.IsFollow);
        Assert.Equal(new float[32], _rig.Links.CullDistances);
        Assert.Equal(300f, _rig.Camera.FarClipPlane);

        // One frame is half of the 0.5 s tween, so the camera is halfway from the zeroed pose: y 4
        // gives 2, z -8 gives -4 and pitch 30 gives 15.
        _rig.Frames(Frame);
        Near(new Vector3(0, 2, -4), Position);
        Near(new Vector3(15, 0, 0), _rig.CameraTransform.LocalEulerAngles);
        _rig.Frames(Frame);
        Near(new Vector3(0, 4, -8), Position);
        // Held for its 0.5 s: two frames, and the next point starts on the frame after.
        _rig.Frames(Frame, 3);
        Near(new Vector3(0, 4, -8), Position);
        Assert.True(_path.Enabled);
        // The index is already past the second point while the camera still stands on the first,
        // so it is not the index of the point being shown.
        Assert.Equal(2, _path.curPathIndex);

        // A tween time of 0 is reached on the first frame of its leg.
        _rig.Frames(Frame);
        Near(new Vector3(10, 4, 0), Position);
        Near(new Vector3(10, 90, 0), _rig.CameraTransform.LocalEulerAngles);
        Assert.False(_rig.Control.IsFollow);

        // This frame uses up the last stay of 0.25 s. The rig calls the camera control after the
        // engine step, so the control can place the camera in the same frame in which the path
        // lets go of it.
        _rig.Frames(Frame);
        Assert.False(_path.Enabled);
        Assert.True(_rig.Control.IsFollow);
        Assert.Equal("", _path.formatStr);
        Assert.Null(_path.curPath);
        // The camera control placed the camera behind its target again in the same frame.
        Near(_rig.Target.Position + Vector3.Transform(new Vector3(0, 0, -10), EulerAngles.ToQuaternion(45, 0, 0)), Position);
    }

    /// <summary>
    /// A leg blurs when its tween time is above 0 and at most 0.5 s. The second leg takes 1 s, so
    /// it ends the blur while the path itself keeps running.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0f, false)]
    public void Short_legs_blur_the_screen_until_their_stay_is_over(float tween, bool blurred)
    {
        // The invariant format keeps the decimal point. A culture that writes 0,3 would add a
        // comma and so an eighth field.
        _path.SetPath(FormattableString.Invariant($"1,1,1,0,0,{tween},0.25|2,2,2,0,0,1,0"));
        Assert.Equal(blurred, Blurring);
        if (blurred) Assert.Equal(CamPathTween.BlurAmount, Blur!.BlurAmount);
        _rig.Frames(Frame, 3);
        Assert.Equal(blurred, Blurring);
        _rig.Frames(Frame, 2);
        Assert.False(Blurring);
        Assert.True(_path.Enabled);
    }

    /// <summary>
    /// Starting at 350 counts as -10, so half of the 1 s turn to 10 lands on 0. The yaw may be read
    /// back just above 0 or just below 360, and both are accepted.
    /// </summary>
    [Fact]
    public void A_start_angle_above_180_counts_as_negative_so_a_turn_from_350_to_10_goes_through_0()
    {
        _rig.CameraTransform.LocalEulerAngles = new Vector3(0, 350, 0);
        _path.SetPath("0,0,0,0,10,1,0");
        _rig.Frames(Frame, 2);
        var yaw = _rig.CameraTransform.LocalEulerAngles.Y;
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"yaw {yaw}");
        // LerpAngles takes the short way but does not wrap its result: 350 plus half of the 20
        // degree gap is 360, not 0.
        Assert.Equal(new Vector3(360, 5, 0), CamPathTween.LerpAngles(new Vector3(350, 0, 0), new Vector3(10, 10, 0), 0.5f));
    }

    /// <summary>
    /// The first point would hold for 5 s, so only the second SetPath call can bring the camera to
    /// x = 2 on the next frame. The text of that call is dropped, or the camera would be at 9,9,9.
    /// </summary>
    [Fact]
    public void Setting_a_path_while_one_runs_keeps_it_and_skips_to_its_next_point()
    {
        _path.SetPath("1,0,0,0,0,0,5|2,0,0,0,0,0,5|3,0,0,0,0,0,5");
        _rig.Frames(Frame);
        Near(new Vector3(1, 0, 0), Position);
        _path.SetPath("9,9,9,0,0,0,0");
        _rig.Frames(Frame);
        Near(new Vector3(2, 0, 0), Position);
    }

    /// <summary>
    /// The leg is in its 10 s stay when EndTween is called, and the effects are checked without
    /// another frame, so they must happen inside the call.
    /// </summary>
    [Fact]
    public void Ending_at_once_turns_the_blur_off_and_hands_the_camera_back()
    {
        _path.SetPath("1,1,1,0,0,0.2,10");
        _rig.Frames(Frame);
        Assert.True(Blurring);
        _path.EndTween();
        Assert.False(Blurring);
        Assert.False(_path.Enabled);
        Assert.True(_rig.Control.IsFollow);

        // With EndResetMainCam off, a path that runs out disables itself but leaves following off
        // until ResetMainCam is called. That call also sets the far plane to 300 again, whatever
        // it was before.
        _path.EndResetMainCam = false;
        _path.SetPath("1,1,1,0,0,0,0");
        _rig.Frames(Frame, 2);
        Assert.False(_path.Enabled);
        Assert.False(_rig.Control.IsFollow);
        _rig.Camera.FarClipPlane = 50f;
        _path.ResetMainCam();
        Assert.True(_rig.Control.IsFollow);
        Assert.Equal(300f, _rig.Camera.FarClipPlane);
    }

    /// <summary>
    /// The rows have too few fields, a field that is no number, and a good point followed by a bad
    /// one. The last shows that the whole text is parsed before the camera is taken over. A refused
    /// path must not count as running either, or the good path after it would be ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,4,5,6")]
    [InlineData("1,2,3,4,five,6,7")]
    [InlineData("1,2,3,4,5,6,7|1,2,3")]
    public void A_bad_key_point_is_refused_and_starts_nothing_and_the_next_good_path_still_runs(string text)
    {
        Assert.Throws<FormatException>(() => _path.SetPath(text));
        Assert.False(_path.Enabled);
        Assert.True(_rig.Control.IsFollow);

        _path.SetPath("5,0,0,0,0,0,5");
        _rig.Frames(Frame);
        Near(new Vector3(5, 0, 0), Position);
    }

    /// <summary>
    /// EndTween keeps the stored points but disables the component, so it has to be enabled again
    /// before a frame can see the trigger. The flag clears itself when used, which keeps the path
    /// from restarting on later frames.
    /// </summary>
    [Fact]
    public void A_trigger_replays_the_stored_path_on_the_next_frame()
    {
        _path.SetPath("1,0,0,0,0,0,0.25|2,0,0,0,0,0,5");
        _rig.Frames(Frame, 3);
        Near(new Vector3(2, 0, 0), Position);
        _path.EndTween();
        _path.Enabled = true;
        _path.IsTrigger = true;
        _rig.Frames(Frame, 2);
        Assert.False(_path.IsTrigger);
        Near(new Vector3(1, 0, 0), Position);
    }

    /// <summary>
    /// HandleEvent logs each event as id=value, so an end event without a value shows up as
    /// INTRO_DONE=nil. The script is written before InitLua, and Fly sets EndEvent before SetPath.
    /// The second flight has an empty event name and must leave the count at 1.
    /// </summary>
    [Fact]
    public void Scripts_start_a_path_and_hear_its_end_event_once_after_the_frame_and_none_without_one()
    {
        using var scripts = new ScriptFolder();
        scripts.WriteScript("main.lua", """
            events = {}
            function main() end
            function HandleEvent(id, value) events[#events + 1] = id .. '=' .. tostring(value) end
            function Fly(text, event)
              local path = CCameraControl.GetInstance().mainCamera.GameObject:GetComponent('CamPathTween')
              path.EndEvent = event
              path:SetPath(text)
            end
            """);
        var lua = _rig.CameraObject.AddComponent<CLuaManager>();
        _rig.CameraObject.AddComponent<AfterFramePump>();
        lua.InitLua();

        lua.Lua!.DoString("Fly('1,2,3,0,0,0,0.25', 'INTRO_DONE')", "probe");
        _rig.Frames(Frame);
        Assert.Equal("0", lua.Lua.DoString("return tostring(#events)"));
        _rig.Frames(Frame, 3);
        Assert.Equal("INTRO_DONE=nil", lua.Lua.DoString("return table.concat(events, ' ')"));

        lua.Lua.DoString("Fly('1,2,3,0,0,0,0', '')", "probe");
        _rig.Frames(Frame, 3);
        Assert.False(_path.Enabled);
        Assert.Equal("1", lua.Lua.DoString("return tostring(#events)"));
    }
}
