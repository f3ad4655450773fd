/*
 * Checks how a character travels: straight runs, waypoint paths, turning, jumps and glides. Each
 * test gives an order to the character's moveMotion, or to a CJumpGlide beside it, then steps 0.02
 * s frames and reads position, state and callbacks on both sides of the expected end. An order
 * without a callback finishes with the idle call that Calls() records.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarMoveTests : CharacterTest
{
    private CAvatar Runner()
    {
        // The floor comes first so that the character has ground under it. The uid 12 given here
        // is the one the idle call reports.
        Floor();
        var avatar = Character();
        Manager.RegisterAvatar(12, avatar);
        return avatar;
    }

    [Fact]
    public void A_run_stops_its_stop_distance_short_and_completes_the_next_frame_with_ava_action_Idle()
    {
        var avatar = Runner();
        var move = avatar.moveMotion;
        // A target of Vector3.Zero starts no run, and curPoint is back at that value once a run
        // has completed.
        move.setMotionRun(Vector3.Zero, 0f, 1f, 1f, "run");
        Assert.Equal(CAvatarMove.State.Stop, move.CurrentState);

        // The target at 10 less the stop distance of 2 leaves 8 units, which is 40 frames at 0.2.
        // The checks after 38 and 42 frames lie on either side of that.
        move.setMotionRun(new Vector3(0, 0, 10), 2f, 1f, 1f, "run");
        Step(38);
        Assert.Equal(CAvatarMove.State.Run, move.CurrentState);
        // 0.2 a frame: the stop point is reached after about 0.8 s, the completion a frame later.
        Step(4);
        Assert.Equal(CAvatarMove.State.Stop, move.CurrentState);
        Assert.InRange(avatar.Transform.Position.Z, 7.99f, 8.02f);
        Assert.Equal(["idle:12"], Calls());
        Assert.Equal(Vector3.Zero, move.curPoint);
    }

    [Fact]
    public void Waypoints_are_walked_in_order_turning_towards_each_and_a_callback_replaces_the_idle_call()
    {
        var avatar = Runner();
        var move = avatar.moveMotion;
        var done = new List<object?>();
        move.setFnAndParam(done.Add, "arrived");
        move.setMovePath([new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2)], 0f);
        // The first point becomes the current target at once, so two of the three remain in the
        // list.
        Assert.Equal(2, move.PathList.Count);
        Step(25);
        Assert.Empty(move.PathList);
        Step(60);
        Assert.Equal(["arrived"], done);
        Assert.Empty(Calls());
        // The legs head for 90, 0 and 270 degrees, so the last turn comes down from 360 and may
        // still be a little above 270.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), avatar.Transform.Position) < 0.25f);
        // Turned most of the way towards the last leg (-x): the turn eases in and stops at arrival.
        Assert.InRange(avatar.GetEulerAngleY(), 265f, 290f);
    }

    [Fact]
    public void A_heading_within_0_2_degrees_counts_as_reached_without_turning()
    {
        var avatar = Runner();
        avatar.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        // The difference of 0.15 degrees is under the limit of 0.2, so the heading stays at 10 and
        // is not snapped to 10.15.
        avatar.moveMotion.setAngleDesireY(10.15f);
        Step();
        Assert.True(avatar.moveMotion.isTurnto);
        Assert.Equal(10f, avatar.GetEulerAngleY(), 3);
    }

    [Fact]
    public void A_jump_up_10_with_minus_20_lands_after_about_a_second_on_the_target_and_drops_run_orders_meanwhile()
    {
        var avatar = Runner();
        var landed = new List<object?>();
        // Rising at 10 against -20, the jump is back at its starting height after 2 * 10 / 20 = 1
        // s, or 50 frames. The checks come after 45 and 55.
        avatar.moveMotion.Jump(4, 0, 10, -20, 4, landed.Add);
        avatar.moveMotion.setMotionRun(new Vector3(-5, 0, 0), 0f, 1f, 1f, "run");
        Assert.Equal(CAvatarMove.State.Jump, avatar.moveMotion.CurrentState);
        Step(45);
        Assert.Empty(landed);
        Assert.True(avatar.Transform.Position.Y > 0f);
        Step(10);
        Assert.Single(landed);
        Assert.Equal(CAvatarMove.State.Stop, avatar.moveMotion.CurrentState);
        // The horizontal part still runs in the landing frame, so x may pass the target by a frame's travel.
        Assert.InRange(avatar.Transform.Position.X, 3.9f, 4.1f);
        Assert.Equal(0f, avatar.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_glide_of_20_units_at_shot_speed_10_lasts_2_seconds_and_ends_exactly_on_its_end_point()
    {
        var avatar = Runner();
        var glide = avatar.GameObject.AddComponent<CJumpGlide>();
        var ended = new List<object?>();
        var end = new Vector3(0, 0, 20);
        glide.Glide(avatar, end, -10f, 10f, 20f, 1, ended.Add);
        Assert.True(avatar.moveMotion.isGlide);
        // 50 frames are 1 s, half of the flight, where the character is well above its two ends at
        // height 0. The 52 after that pass the 100 frames of the whole glide.
        Step(50);
        Assert.True(avatar.Transform.Position.Y > 4f);
        Assert.Empty(ended);
        Step(52);
        Assert.Single(ended);
        Assert.Equal(end, avatar.Transform.Position);
        Assert.False(avatar.moveMotion.isGlide);
        // The component switches itself off at the end, and isGlide is cleared on the mover.
        Assert.False(glide.Enabled);
    }
}
