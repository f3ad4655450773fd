/*
 * Checks clip playback by stepping an in-process engine with fixed time steps, so results follow
 * from step counts and not from the real clock. xUnit creates the class anew for each test, which
 * gives each one its own engine, player and body/hips/leg hierarchy. Most tests add clips made by
 * Slide, start them by name, call Run and compare the state's time or weight with the leg's local
 * x. Steps of 0.25 are exact in binary, which keeps the expected times easy to work out.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private readonly Engine _engine = new();
    private readonly GameObject _body = new("body");
    private readonly Transform _leg;
    private readonly ClipPlayer _player;

    public ClipPlayerTests()
    {
        Log.EchoToConsole = false;
        var hips = new GameObject("hips");
        hips.Transform.SetParent(_body.Transform, false);
        // The object names matter: clips address their target by the path "hips/leg" below the
        // player's object, so renaming either one detaches the tracks.
        var leg = new GameObject("leg");
        leg.Transform.SetParent(hips.Transform, false);
        _leg = leg.Transform;
        _player = _body.AddComponent<ClipPlayer>();
        // Tests start clips themselves; the start-up behaviour is checked on a separate player
        // that keeps the default.
        _player.PlayAutomatically = false;
    }

    /// <summary>A clip that moves the leg along x from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    private static AnimationClip Slide(string name, float length, float from, float to, WrapMode wrapMode)
    {
        var clip = new AnimationClip(name) { WrapMode = wrapMode };
        var track = clip.Track("hips/leg");
        // Two keys give a straight line between them: from 0 to 4 over 1 second puts the leg at 3
        // after 0.75 seconds.
        track.Position.Add(0f, new Vector3(from, 0, 0));
        track.Position.Add(length, new Vector3(to, 0, 0));
        return clip;
    }

    private void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++) _engine.Step(dt);
    }

    [Fact]
    public void A_clip_lasts_until_its_last_key_on_any_track_or_longer_when_set()
    {
        var clip = new AnimationClip("walk");
        Assert.Equal(0f, clip.Length);
        clip.Track("a").Position.Add(0.5f, Vector3.One);
        clip.Track("b").Rotation.Add(1.25f, Quaternion.Identity);
        clip.Track("b").Scale.Add(0.75f, Vector3.One);
        // The latest key on any track decides: the largest of 0.5, 1.25 and 0.75.
        Assert.Equal(1.25f, clip.Length);
        clip.Length = 3f;
        Assert.Equal(3f, clip.Length);
        // A set length can extend the clip but not cut keys off, so 1 gives way to the last key at
        // 1.25.
        clip.Length = 1f;
        Assert.Equal(1.25f, clip.Length);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        _player.AddClip(Slide("run", 2f, 0f, 2f, WrapMode.Loop));
        _player.Play("run");
        // Ten steps make 2.5 seconds, which wraps to 0.5 in a clip of 2 seconds. The leg moves one
        // unit per second, so its x equals the time.
        Run(10, 0.25f);

        var state = _player["run"]!;
        Assert.True(state.Enabled);
        Assert.Equal(0.5f, state.Time, 5);
        Assert.Equal(0.5f, _leg.LocalPosition.X, 5);
    }

    [Fact]
    public void A_clip_played_once_ends_on_its_last_pose_then_stops_rewinds_and_leaves_the_frame_steps()
    {
        _player.AddClip(Slide("hit", 1f, 0f, 4f, WrapMode.Once));
        _player.Play("hit");
        // Taken after Play, so the count includes the running player; the end of the clip must
        // lower it by one.
        var stepping = _engine.SteppedComponentCount;
        Run(3, 0.25f);
        Assert.Equal(3f, _leg.LocalPosition.X, 5);
        Assert.True(_player.IsPlaying);

        // The total of 1.25 seconds passes the clip's end at 1. The leg stays at 4 although the
        // time returns to 0, so rewinding must not apply the first pose.
        Run(2, 0.25f);
        Assert.Equal(4f, _leg.LocalPosition.X, 5);
        Assert.False(_player.IsPlaying);
        Assert.Equal(0f, _player["hit"]!.Time);
        // The player leaves the stepped components while its Enabled stays true; playing again has
        // to put it back.
        Assert.Equal(stepping - 1, _engine.SteppedComponentCount);
        Assert.True(_player.Enabled);

        _player.Play("hit");
        Assert.Equal(stepping, _engine.SteppedComponentCount);
    }

    [Fact]
    public void Setting_the_players_wrap_mode_loops_every_clip_and_clips_without_a_mode_take_it()
    {
        _player.AddClip(Slide("hit", 1f, 0f, 1f, WrapMode.Once));
        // The order of these calls is the point: setting the mode overwrites clips already added,
        // while a clip added later takes it only if its own mode is Default.
        _player.WrapMode = WrapMode.Loop;
        _player.AddClip(Slide("idle", 1f, 0f, 1f, WrapMode.Default));
        _player.AddClip(Slide("die", 1f, 0f, 1f, WrapMode.Once));

        Assert.Equal(WrapMode.Loop, _player["hit"]!.WrapMode);
        Assert.Equal(WrapMode.Loop, _player["idle"]!.WrapMode);
        Assert.Equal(WrapMode.Once, _player["die"]!.WrapMode);
    }

    [Fact]
    public void Play_of_a_running_loop_keeps_its_time_and_a_cut_to_another_clip_stops_and_rewinds_the_first()
    {
        _player.AddClip(Slide("run", 2f, 0f, 2f, WrapMode.Loop));
        _player.AddClip(Slide("hit", 1f, 0f, 1f, WrapMode.Once));
        _player.Play("run");
        Run(6, 0.25f);

        // Play returns true for a clip already running but does not restart it: the time stays at
        // 6 × 0.25 = 1.5.
        Assert.True(_player.Play("run"));
        Assert.Equal(1.5f, _player["run"]!.Time, 5);

        _player.Play("hit");
        Assert.False(_player["run"]!.Enabled);
        Assert.Equal(0f, _player["run"]!.Time);
        Assert.Equal(1f, _player["hit"]!.Weight);
        // An unknown name is reported by the return value, not by an exception.
        Assert.False(_player.Play("nothing"));
    }

    [Fact]
    public void A_cross_fade_moves_the_weights_linearly_blends_the_poses_and_stops_the_faded_clip()
    {
        // Both clips hold a constant pose, 0 and 4, so the leg's x depends on the weights alone
        // and not on the clips' times.
        _player.AddClip(Slide("idle", 1f, 0f, 0f, WrapMode.Loop));
        _player.AddClip(Slide("run", 1f, 4f, 4f, WrapMode.Loop));
        _player.Play("idle");
        _player.CrossFade("run", 0.4f);

        // One step of 0.1 in a fade of 0.4 shifts a quarter of the weight: 0.75 × 0 + 0.25 × 4 =
        // 1.
        Run(1, 0.1f);
        Assert.Equal(0.75f, _player["idle"]!.Weight, 5);
        Assert.Equal(0.25f, _player["run"]!.Weight, 5);
        Assert.Equal(1f, _leg.LocalPosition.X, 4);

        Run(1, 0.1f);
        Assert.Equal(2f, _leg.LocalPosition.X, 4);

        // The fourth step completes the fade, which must also disable the faded clip, not just
        // leave it at weight zero.
        Run(2, 0.1f);
        Assert.False(_player["idle"]!.Enabled);
        Assert.Equal(1f, _player["run"]!.Weight, 5);
        Assert.Equal(4f, _leg.LocalPosition.X, 4);
    }

    [Fact]
    public void Rotations_blend_along_the_shorter_arc()
    {
        var ahead = new AnimationClip("ahead") { WrapMode = WrapMode.Loop };
        ahead.Track("hips/leg").Rotation.Add(0f, Quaternion.Identity);
        var turned = new AnimationClip("turned") { WrapMode = WrapMode.Loop };
        // The same 90-degree turn written with the opposite sign must not cancel the other clip.
        turned.Track("hips/leg").Rotation.Add(0f, -EulerAngles.ToQuaternion(0, 90, 0));
        _player.AddClip(ahead);
        _player.AddClip(turned);
        _player.Play("ahead");
        _player.CrossFade("turned", 0.5f);
        // Halfway through the fade both weights are 0.5, so the shorter arc gives 45 degrees.
        // Taking the quaternion signs literally would lead the long way round, to 225.
        Run(1, 0.25f);

        Assert.Equal(45f, _leg.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_disabled_player_keeps_its_states_and_does_not_advance()
    {
        _player.AddClip(Slide("run", 2f, 0f, 2f, WrapMode.Loop));
        _player.Play("run");
        Run(2, 0.25f);
        _player.Enabled = false;
        // Play on a disabled player must neither enable it nor rewind the running clip.
        _player.Play("run");
        Run(2, 0.25f);
        Assert.False(_player.Enabled);
        Assert.Equal(0.5f, _player["run"]!.Time, 5);

        _player.Enabled = true;
        Run(2, 0.25f);
        // Playback goes on from the 0.5 held while disabled; the two steps in between do not
        // count.
        Assert.Equal(1f, _player["run"]!.Time, 5);
    }

    [Fact]
    public void The_default_clip_plays_at_start_and_through_the_animator_state_hash_zero_from_its_beginning()
    {
        var idle = Slide("idle", 2f, 0f, 2f, WrapMode.Loop);
        var body = new GameObject("copy");
        // The variable leg holds the object named "hips"; the child named "leg" is created beneath
        // it, so the clip's path resolves on this body too.
        var leg = new GameObject("hips");
        leg.Transform.SetParent(body.Transform, false);
        new GameObject("leg").Transform.SetParent(leg.Transform, false);
        var player = body.AddComponent<ClipPlayer>();
        player.DefaultClip = idle;
        var animator = body.AddComponent<Animator>();
        Run(5, 0.25f);
        Assert.True(player.IsClipPlaying("idle"));
        // All five steps count, 5 × 0.25 = 1.25, so the clip starts and advances within the first
        // step.
        Assert.Equal(1.25f, player["idle"]!.Time, 5);

        // Unlike Play by name on a running loop, this restarts the clip, and the time is 0 at
        // once, without a step.
        animator.Play(0);
        Assert.Equal(0f, player["idle"]!.Time);
        player.AddClip(Slide("run", 1f, 0f, 1f, WrapMode.Loop));
        animator.Play(Animator.StringToHash("run"));
        Assert.True(player.IsClipPlaying("run"));
        Assert.False(player.IsClipPlaying("idle"));
    }

    [Fact]
    public void An_instanced_copy_plays_its_own_states_on_its_own_bones()
    {
        _player.AddClip(Slide("run", 2f, 0f, 2f, WrapMode.Loop));
        _player.Play("run");
        Run(2, 0.25f);
        // Copied in mid-play, at 0.5 seconds, so the copy begins with a running state and a moved
        // leg.
        var copy = EngineObject.Instantiate(_body);
        var copyPlayer = copy.GetComponent<ClipPlayer>()!;
        copyPlayer.Stop();
        Run(2, 0.25f);

        Assert.Equal(1f, _player["run"]!.Time, 5);
        Assert.False(copyPlayer.IsPlaying);
        Assert.Equal(1f, _leg.LocalPosition.X, 5);
        // The copy's leg keeps the pose it was copied with: Stop does not reset it, and the
        // original's two further steps must not move it.
        Assert.Equal(0.5f, copy.Transform.Find("hips/leg")!.LocalPosition.X, 5);
    }
}
