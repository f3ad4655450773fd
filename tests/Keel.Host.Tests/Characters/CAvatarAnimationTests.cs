/*
 * Checks how characters play their actions: clip events that fire at a play time, loop counts and
 * end callbacks, cross-fades against cuts, and the upkeep of an action's event list. The tests on
 * a character start an action through animationMotion.Play, advance the game with Step and then
 * read the unit, the player's states or the recorded events. Frame counts carry the timing, at
 * 0.02 s a frame. The last test needs no character and works on a bare CAnimationUnit.
 */
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarAnimationTests : CharacterTest
{
    [Fact]
    public void A_clip_event_fires_once_when_the_play_time_reaches_its_trigger_in_seconds()
    {
        var avatar = Character();
        avatar.avatarUid = 8;
        avatar.GetAnimationUnit("skill")!.AddClipEvent("hit", "SKILL_HIT", 0.5f, "a;;b");
        avatar.animationMotion.Play("skill", null, 1f);

        // 24 frames are 0.48 s, just short of the 0.5 s trigger, and two more make 0.52 s. The
        // recorded parameters are a,b, so the empty piece between the two semicolons is dropped.
        Step(24);
        Assert.Empty(Events());
        Step(2);
        Assert.Equal(["SKILL_HIT:8:a,b"], Events());
        Step(60);
        Assert.Single(Events());
    }

    [Fact]
    public void With_loopTime_3_the_action_ends_after_three_passes_and_its_events_fire_in_the_first_only()
    {
        var avatar = Character();
        var unit = avatar.GetAnimationUnit("die")!;
        unit.loopTime = 3;
        unit.AddClipEvent("fall", "DIE_FALL", 0.1f, null);
        var ends = new List<object?>();
        avatar.avatarUid = 4;
        avatar.animationMotion.Play("die", ends.Add, 1f);

        // Each pass counts 0.5 s of frames and one frame to notice its end.
        Step(3 * 26 - 2);
        Assert.False(unit.IsOver);
        Step(2);
        Assert.True(unit.IsOver);
        Assert.Single(Events());
        // The end callback is not a one-off: it keeps being called in the frames after the end,
        // with the uid as its argument, until ClearCallback.
        Step(3);
        Assert.True(ends.Count >= 3);
        Assert.All(ends, uid => Assert.Equal(4ul, uid));
        avatar.animationMotion.ClearCallback();
        var count = ends.Count;
        Step(3);
        Assert.Equal(count, ends.Count);
    }

    [Fact]
    public void Cross_faded_actions_blend_in_while_cut_ones_take_full_weight_and_looping_ones_keep_their_time()
    {
        var avatar = Character();
        var player = avatar.m_animation!;
        avatar.GetAnimationUnit("run")!.isCrossMode = true;
        avatar.animationMotion.Play("attack", null, 1f);
        Step(5);
        Assert.Equal(1f, player["attack"]!.Weight);

        avatar.animationMotion.Play("run", null, 1.5f);
        Step(2);
        Assert.InRange(player["run"]!.Weight, 0.01f, 0.99f);
        Assert.Equal(1.5f, player["run"]!.Speed);
        Step(20);
        // Playing a looping action that already runs must not restart it, whereas attack below
        // goes back to time 0.
        var time = player["run"]!.Time;
        avatar.animationMotion.Play("run", null, 1.5f);
        Assert.Equal(time, player["run"]!.Time);

        avatar.animationMotion.Play("attack", null, 1f);
        Assert.Equal(0f, player["attack"]!.Time);
        Assert.Equal("DIRECT", avatar.GetAnimationUnit("attack")!.CrossMode);
        Assert.Equal("CROSSFABE", avatar.GetAnimationUnit("idle")!.CrossMode);
        avatar.animationMotion.Play("nothing", null, 1f);
        Assert.Equal("attack", avatar.GetCurAnimationName());
    }

    [Fact]
    public void AddClipEvent_replaces_an_event_with_the_same_id_and_parameters_and_RemoveClipEvent_removes_all_of_a_name()
    {
        var unit = new CAnimationUnit { m_strName = "attack", m_fClipLength = 1f };
        unit.AddClipEvent("a", "FX", 0.1f, "1;2");
        // The same event id and parameters as "a", so it takes that entry's place although the
        // name differs.
        unit.AddClipEvent("b", "FX", 0.2f, "1;2");
        unit.AddClipEvent("c", "FX", 0.3f, "1;3");
        unit.AddClipEvent("c", "FX", 0.4f, null);
        Assert.Equal(["b", "c", "c"], unit.m_listClipEvent.ConvertAll(e => e.m_strName));
        unit.RemoveClipEvent("c");
        Assert.Equal(["b"], unit.m_listClipEvent.ConvertAll(e => e.m_strName));
        // A negative trigger time is raised to 0.
        Assert.Equal(0f, new CClipEvent("x", "y", -1f, null).m_fRateTrigger);
    }
}
