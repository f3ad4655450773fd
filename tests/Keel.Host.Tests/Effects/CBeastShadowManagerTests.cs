/*
 * Checks how CBeastShadowManager replays an effect on registered characters at an interval. The
 * constructor offers a looping "efx_shadow" asset before taking the manager; the tests then
 * register bare characters, add entries and count frames with Step.
 */
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

public sealed class CBeastShadowManagerTests : EffectTest
{
    private readonly CBeastShadowManager _shadows;

    public CBeastShadowManagerTests()
    {
        Offer(Asset("efx_shadow", dress: root => root.GetComponent<CEController>()!.IsLoop = true));
        _shadows = CBeastShadowManager.GetInstance()!;
    }

    /// <summary>
    /// Puts the character straight into the manager's dictionary, with m_transform set by hand.
    /// </summary>
    private static ulong Register(ulong uid)
    {
        var avatar = new GameObject("ava_" + uid).AddComponent<CAvatar>();
        avatar.m_transform = avatar.Transform;
        CAvatarManager.GetInstance().m_dicAvatar[uid] = avatar;
        return uid;
    }

    /// <summary>
    /// The bare characters have no children of their own, so the child count is the number of
    /// effects played.
    /// </summary>
    private static int Plays(ulong uid) => CAvatarManager.GetInstance().GetCAvatar(uid)!.Transform.ChildCount;

    [Fact]
    public void Every_entry_replays_at_the_last_interval_given_after_its_own_first_countdown()
    {
        var a = Register(1);
        var b = Register(2);
        _shadows.PlayRoleEffect(a, "efx_shadow", 2f);
        _shadows.PlayRoleEffect(b, "efx_shadow", 5f);
        Step(8);
        Assert.Equal((0, 0), (Plays(a), Plays(b)));
        Step();
        Assert.Equal((1, 0), (Plays(a), Plays(b)));
        Step(12);
        Assert.Equal((1, 1), (Plays(a), Plays(b)));
        // The first character played on frame 9 and has its second play by frame 30. That is 21
        // frames later, the wait the 5f entry needed, not the 9 frames of its own 2f.
        Step(9);
        Assert.Equal((2, 1), (Plays(a), Plays(b)));
        var effect = CAvatarManager.GetInstance().GetCAvatar(a)!.Transform.GetChild(0).GetComponent<CEController>()!;
        Assert.True(effect.IsPlay && effect.EfxOrder.isForce);
    }

    [Fact]
    public void Registering_again_replaces_the_entry_unknown_characters_are_ignored_and_the_last_removal_stops_the_step()
    {
        var a = Register(1);
        _shadows.PlayRoleEffect(a, "efx_shadow", 1f);
        Step(3);
        _shadows.PlayRoleEffect(a, "efx_other", 1f);
        _shadows.PlayRoleEffect(99, "efx_shadow", 1f);
        _shadows.PlayRoleEffect(0, "efx_shadow", 1f);
        Assert.Equal([a], _shadows.m_listKey);
        Assert.Equal("efx_other", _shadows.m_dicEffectData[a].effectName);
        Assert.Equal(1f, _shadows.m_dicEffectData[a].time);
        _shadows.RomoveEffectById(a);
        // Removing the last entry does not disable the manager at once; the next step does.
        Assert.True(_shadows.Enabled);
        Step();
        Assert.False(_shadows.Enabled);
    }
}
