/*
 * Checks a skill button's cooldown, which drains a bar, counts down the seconds in a label and
 * reports its end to the scripts. The constructor attaches the component and wires bar, label and
 * event name by hand. Each test then sets cdTime, in milliseconds, calls Reset to start and steps
 * the game's time.
 */
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

public sealed class CDManagerTests : ViewTest
{
    private readonly CDManager _cooldown;
    private readonly UIProgressBar _bar;
    private readonly UILabel _seconds;

    public CDManagerTests()
    {
        var button = new GameObject("skill_1");
        var bar = new GameObject("cd_bar");
        bar.Transform.SetParent(button.Transform, worldPositionStays: false);
        bar.AddComponent<UISprite>();
        _bar = bar.AddComponent<UIProgressBar>();
        _seconds = new GameObject("cd_label").AddComponent<UILabel>();
        _cooldown = CDManager.Attach(button);
        _cooldown.sliderGameObject = bar;
        _cooldown.lblNum = _seconds;
        _cooldown.isSlider = true;
        _cooldown.isShowCD = true;
        _cooldown.sendEvent = true;
        _cooldown.parame = "skill_1";
    }

    private void Step(float seconds) => Game.Step(seconds);

    [Fact]
    public void The_bar_drains_the_seconds_count_down_by_tenths_and_the_end_is_told_once()
    {
        _cooldown.cdTime = 2500f;
        _cooldown.Reset();
        var shown = new List<string>();
        // Sixty steps of 0.05 s make 3 s, enough to run past the 2.5 s cooldown.
        for (var i = 0; i < 60; i++)
        {
            Step(0.05f);
            if (shown.Count == 0 || shown[^1] != _seconds.text) shown.Add(_seconds.text);
            // At i = 24, 25 steps have passed: 1.25 s of 2.5 s, so the bar is half full.
            if (i == 24) Assert.Equal(0.5f, _bar.value, 0.01);
        }
        // Every tenth from 2.4 down, a whole second as "2.0", then nothing once hidden.
        Assert.Equal("2.4", shown[0]);
        Assert.Contains("2.0", shown);
        Assert.Contains("0.1", shown);
        // 2.4 down to 0.1 in tenths is 24 texts; a "0.0" before the label is emptied would make
        // 25.
        Assert.Equal(24, shown.Count(s => s.Length > 0));
        Assert.False(_bar.Enabled);
        Assert.False(_bar.GetComponent<UISprite>()!.Enabled);
        Assert.False(_seconds.Enabled);
        Assert.Equal((0f, 0f), (_cooldown.cdTime, _cooldown.time));
        // The scripts' update runs before the events are read, so an event still in the queue is
        // counted too.
        Lua.OnUpdate();
        Assert.Equal(["FIGHT_CD_OVER=skill_1"], Events());
    }

    [Fact]
    public void Seconds_are_cut_down_to_the_tenth_and_a_restart_counts_from_the_full_time()
    {
        _cooldown.cdTime = 3000f;
        _cooldown.Reset();
        Step(0.001f);
        // 2.999 s are left: rounding would show "3.0", cutting shows "2.9".
        Assert.Equal("2.9", _seconds.text);
        for (var i = 0; i < 20; i++) Step(0.05f);
        Assert.Equal("1.9", _seconds.text);
        _cooldown.Reset();
        Step(0.001f);
        Assert.Equal("2.9", _seconds.text);
        Assert.Equal(1f, _bar.value, 0.01);
        Assert.True(_seconds.Enabled && _bar.Enabled);
        _cooldown.StopOrPlay(false);
        // These 4 s exceed the time left, so a cooldown that had kept running would have sent its
        // event by now.
        for (var i = 0; i < 80; i++) Step(0.05f);
        Lua.OnUpdate();
        Assert.Empty(Events());
    }
}
