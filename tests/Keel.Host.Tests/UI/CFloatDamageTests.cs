/*
 * Checks the numbers that float up or down from a character when it is hurt or healed. The
 * constructor registers the player and character 2, then waits until the loaded component exists.
 * Add shows a number at once or puts it on a waiting list, from which one is started per frame,
 * newest first. Shown entries move along their curves, end after about a second and go back to a
 * pool for reuse.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;
using static Keel.Host.UI.CFloatDamage;

namespace Keel.Host.Tests.UI;

public sealed class CFloatDamageTests : HeadsTest
{
    private const float Frame = 0.02f;
    private readonly CFloatDamage _numbers;

    public CFloatDamageTests()
    {
        Character(Player);
        Character(2, 1.5f);
        CFloatDamage.CreateUI();
        // The load finishes on another thread: wait by time, not by a count of frames.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (CFloatDamage.GetInstance() is null && DateTime.UtcNow < until)
        {
            // The step is needed inside the loop so that a finished load can be taken over by the
            // game; the sleep leaves the loading thread some time.
            Game.Step(Frame);
            Thread.Sleep(5);
        }
        _numbers = CFloatDamage.GetInstance()!;
        // A fixed seed makes the random offset of the starting points the same in each run.
        _numbers.SeedJitter(7);
    }

    /// <summary>
    /// New entries go to the end of mUsingList, so index 0 is the oldest number on screen.
    /// </summary>
    private string Shown(int i) => _numbers.mUsingList[i].label!.text;

    [Fact]
    public void The_asset_arrives_under_the_game_container_with_its_label_template()
    {
        Assert.Same(Control.uiGame!.Transform, _numbers.Transform.Parent);
        Assert.Equal(TemplateName, _numbers.mBaseUI!.Name);
        Assert.Equal("font_damage", _numbers.mBaseUI.GetComponent<UILabel>()!.fontName);
        Assert.False(_numbers.Enabled);
    }

    [Fact]
    public void A_burst_starts_one_number_per_frame_newest_first()
    {
        _numbers.Add(2, "100", TAR_TYPE.NORMAL, "1");
        Assert.Equal("100", Shown(0));
        for (var i = 1; i <= 5; i++) _numbers.Add(2, i.ToString(), TAR_TYPE.NORMAL, "1");
        // The five later requests are waiting, as no frame has passed since the first was shown.
        Assert.Single(_numbers.mUsingList);
        var started = new List<string>();
        for (var frame = 0; frame < 6; frame++)
        {
            Game.Step(Frame);
            started.Add(Shown(_numbers.mUsingList.Count - 1));
        }
        // The waiting list is emptied from its end. In the sixth frame nothing is left to start,
        // so the last text is "1" again.
        Assert.Equal(["5", "4", "3", "2", "1", "1"], started);
        Assert.Equal(6, _numbers.mUsingList.Count);

        // All end after a second; the component then switches itself off.
        for (var frame = 0; frame < 60; frame++) Game.Step(Frame);
        Assert.Empty(_numbers.mUsingList);
        Assert.Equal(6, _numbers.mUnused.Count);
        Assert.False(_numbers.Enabled);
        Assert.All(_numbers.mUnused, e => Assert.False(e.label!.Enabled));
    }

    [Fact]
    public void A_backlog_over_seventy_loses_its_oldest_request_when_no_record_is_free()
    {
        _numbers.Add(2, "shown", TAR_TYPE.NORMAL, "1");
        // No frame is stepped in this test, so nothing leaves the waiting list except through the
        // limit.
        for (var i = 1; i <= 71; i++) _numbers.Add(2, "q" + i, TAR_TYPE.NORMAL, "1");
        Assert.Equal(71, _numbers.mWaitList.Count);
        // With 71 waiting, the list is over seventy and q1 is dropped to make room for q72, which
        // keeps the count at 71.
        _numbers.Add(2, "q72", TAR_TYPE.NORMAL, "1");
        Assert.Equal(71, _numbers.mWaitList.Count);
        Assert.Equal(("q2", "q72"), (_numbers.mWaitList[0].m_text, _numbers.mWaitList[^1].m_text));

        _numbers.Clear();
        Assert.Empty(_numbers.mWaitList);
        // 73 requests were made and one was dropped, which matches the 72 records that are free
        // after Clear.
        Assert.Equal(72, _numbers.m_bloodDataList.Count);
    }

    /// <summary>
    /// The three floats are factors on the curve's value. On the player a NORMAL number rises at
    /// twice the value, on others it sinks at once the value; an unknown kind behaves like NORMAL
    /// on others. CURE sinks even on the player.
    /// </summary>
    [Theory]
    [InlineData(TAR_TYPE.NORMAL, 2UL, 32, 0f, -1f, 0f)]
    [InlineData(TAR_TYPE.NORMAL, Player, 32, 0f, 2f, 0f)]
    [InlineData(TAR_TYPE.CRIT, 2UL, 42, 0f, -1f, 0f)]
    [InlineData(TAR_TYPE.PET, 2UL, 32, 0.5f, -1f, 0f)]
    [InlineData(TAR_TYPE.HALLOW, 2UL, 32, 0f, -1f, 2f)]
    [InlineData(TAR_TYPE.CURE, Player, 32, 0f, -1f, 0f)]
    [InlineData((TAR_TYPE)9, 2UL, 32, 0f, -1f, 0f)]
    public void Each_kind_has_its_font_size_and_drift(TAR_TYPE kind, ulong target, int fontSize, float sideways, float up, float depth)
    {
        _numbers.Add(target, "42", kind, "1");
        var entry = _numbers.mUsingList[0];
        Assert.Equal(fontSize, entry.label!.fontSize);
        for (var frame = 0; frame < 25; frame++) Game.Step(Frame);
        var oc = entry.curveOC!.Evaluate(entry.time);
        // Makes sure the curve is well away from zero after 0.5 s; at zero each drift below would
        // pass whatever its factor.
        Assert.InRange(oc, 15f, 25f);
        // Movement is measured from the entry's own start, tarPos, which takes the random offset
        // out of the comparison.
        var moved = entry.trans!.LocalPosition - entry.tarPos;
        Assert.Equal(sideways * oc, moved.X, 0.01);
        Assert.Equal(up * oc, moved.Y, 0.01);
        Assert.Equal(depth * oc, moved.Z, 0.01);
    }

    [Fact]
    public void A_number_starts_over_its_targets_head_and_is_gone_the_frame_after_the_target_is_removed()
    {
        _numbers.Add(2, "7", TAR_TYPE.NORMAL, "1");
        var entry = _numbers.mUsingList[0];
        var head = Control.mainCamera!.WorldToScreenPoint(new Vector3(1.5f, 1.6f, 0f));
        var at = Control.uiCamera!.WorldToScreenPoint(entry.trans!.Position);
        Assert.Equal(head.X, at.X, 0.5);
        // The spawn point is jittered up to a unit up or down.
        Assert.InRange(at.Y, head.Y - 80f, head.Y + 80f);

        Avatars.RemoveAvatar(2);
        // The entry is dropped by the per-frame update, not by the removal itself, so one frame
        // has to pass.
        Game.Step(Frame);
        Assert.Empty(_numbers.mUsingList);
        Assert.False(entry.label!.Enabled);
        // A request for a character the registry does not hold never shows.
        _numbers.Add(2, "8", TAR_TYPE.NORMAL, "1");
        Assert.Empty(_numbers.mUsingList);
    }

    [Fact]
    public void Scripts_request_numbers_by_kind()
    {
        Lua.Lua!.DoString("""
            local numbers = CFloatDamage.GetInstance()
            numbers:Add(2, CBMFont.Parse(0xE000, '1234'), TAR_TYPE.CRIT, '1')
            """);
        // Parse adds each digit to the base code, so '1' becomes 0xE000 + 1; size 42 shows that
        // TAR_TYPE.CRIT arrived from Lua as the right kind.
        Assert.Equal(("\uE001\uE002\uE003\uE004", 42), (Shown(0), _numbers.mUsingList[0].label!.fontSize));
    }
}
