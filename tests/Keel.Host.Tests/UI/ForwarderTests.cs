/*
 * Checks which script events the press, click and voice widgets send, and on which frame. A test
 * builds its widget with On, empties the Lua table "events", calls OnPress or OnClick directly and
 * advances the game in steps of Dt, then compares what Events() returns. Because time moves only
 * through Game.Step, the expected moments are exact frame counts. The skill bar test differs: it
 * listens through C# callbacks and steps no frames.
 */
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The widget forwarders, pressed and released through their press notices as the toolkit delivers them, frame by frame.</summary>
public sealed class ForwarderTests : ViewTest
{
    // A frame time that sums exactly in binary, so that timings land on whole frames.
    private const float Dt = 0.125f;

    /// <summary>A forwarder on a widget named "ui_btn", set up before its first frame.</summary>
    private T On<T>(Action<T> setUp) where T : Component, new()
    {
        // The widget's name matters, as it turns up in the expected events:
        // "tap=ui_btn|CLICK|ui_btn". The fields are filled in before the step, so the first frame
        // already runs with the test's own values.
        var forwarder = new GameObject("ui_btn").AddComponent<T>();
        setUp(forwarder);
        Game.Step(Dt);
        return forwarder;
    }

    /// <summary>Holds for the seconds, then releases (unless <paramref name="release"/> is false); the events in the order sent.</summary>
    private List<string> Hold(IUIEventReceiver forwarder, float seconds, bool release = true)
    {
        // Emptying the table drops whatever earlier frames sent, so the result holds this press
        // alone.
        Lua.Lua!.DoString("events = {}");
        forwarder.OnPress(true);
        // The small slack keeps rounding from adding a frame: 0.25 s gives t = 0 and 0.125, which
        // is two steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) Game.Step(Dt);
        if (release) forwarder.OnPress(false);
        return Events();
    }

    [Theory]
    [InlineData(0.25f, "tap=ui_btn|CLICK|ui_btn")]
    [InlineData(1.0f, "hold=ui_btn|START|ui_btn,hold=ui_btn|END|ui_btn")]
    public void A_press_forwarder_tells_a_short_click_from_a_hold(float seconds, string expected)
    {
        var press = On<CPress>(p =>
        {
            p.pressEventID = "hold";
            p.clickEventID = "tap";
            p.pressTime = 0.5f;
        });
        // With pressTime at 0.5, a release after 0.25 s counts as a click, while 1.0 s passes the
        // limit and gives START and END with no click.
        Assert.Equal(expected, string.Join(",", Hold(press, seconds)));
    }

    [Fact]
    public void A_long_press_sends_ing_once_however_long_the_finger_stays()
    {
        var longPress = On<CLongPress>(p =>
        {
            p.EventID = "lp";
            p.Duration = 0.5f;
        });
        // The hold lasts three times the Duration, so a second ING would show up here if the timer
        // started over.
        Assert.Equal(["lp=ui_btn|START|ui_btn", "lp=ui_btn|ING|ui_btn", "lp=ui_btn|END|ui_btn"], Hold(longPress, 1.5f));
    }

    [Fact]
    public void A_repeating_press_repeats_every_first_time_then_faster_after_over_time()
    {
        var repeat = On<CContinuePress>(p =>
        {
            p.pressEventID = "rep";
            p.firstTime = 0.5f;
            p.secondntTime = 0.25f;
            p.overTime = 2f;
        });
        var times = new List<float>();
        Lua.Lua!.DoString("events = {}");
        repeat.OnPress(true);
        // Starting at Dt makes t the age of the press once the step below has run; the loop covers
        // 24 frames, up to 3 s.
        for (var t = Dt; t <= 3f; t += Dt)
        {
            // A larger count after the step means that this frame sent a repeat. START is sent
            // before the loop and so is not among the times.
            var before = Events().Count;
            Game.Step(Dt);
            if (Events().Count > before) times.Add(t);
        }
        repeat.OnPress(false);
        // START at the press, then every 0.5 s while the press is younger than 2 s, then every 0.25 s.
        Assert.Equal([0.5f, 1.0f, 1.5f, 2.0f, 2.5f, 2.75f, 3.0f], times);
        Assert.Equal("rep=ui_btn|START|ui_btn", Events()[0]);
        Assert.Equal("rep=ui_btn|END|ui_btn", Events()[^1]);
    }

    [Fact]
    public void A_button_interval_ignores_clicks_until_its_time_is_up()
    {
        var interval = On<CButtonInterval>(b =>
        {
            b.eventID = "skill";
            b.targetKey = "k";
            b.interval_time = 0.5f;
        });
        Lua.Lua!.DoString("events = {}");
        var sent = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            var before = Events().Count;
            // The click comes before the step, so frame 0 is a click at time zero. An interval of
            // 0.5 s is four frames of 0.125, which lets frames 0, 4 and 8 through and swallows the
            // clicks between them.
            interval.OnClick();
            if (Events().Count > before) sent.Add(frame);
            Game.Step(Dt);
        }
        Assert.Equal([0, 4, 8], sent);
        Assert.Equal("skill=ui_btn|k|ui_btn", Events()[0]);
    }

    [Fact]
    public void Voice_recording_starts_on_a_hold_reports_the_slide_up_and_sends_when_the_time_runs_out()
    {
        var device = new HeadlessInputDevice();
        Game.Input.Device = device;
        var voice = On<CPressRecVoice>(v =>
        {
            v.pressEventID = "rec";
            v.gestureEventID = "slide";
            v.maxTime = 1f;
        });
        Lua.Lua!.DoString("events = {}");
        device.TouchAt(new System.Numerics.Vector2(100, 100));
        Game.Step(Dt);
        voice.OnPress(true);
        Game.Step(Dt);
        Game.Step(Dt);
        // The finger moves up 100 pixels, which is reported as slide 1. Coming back to 120 reports
        // 0, although that is still 20 pixels above the start.
        device.TouchAt(new System.Numerics.Vector2(100, 200));
        Game.Step(Dt);
        device.TouchAt(new System.Numerics.Vector2(100, 120));
        Game.Step(Dt);
        // Twelve frames are 1.5 s, longer than maxTime. OnPress(false) is not called, so SEND can
        // come only from the time running out.
        for (var i = 0; i < 12; i++) Game.Step(Dt);
        Assert.Equal(["rec=ui_btn|START|ui_btn", "slide=ui_btn|1|ui_btn", "slide=ui_btn|0|ui_btn", "rec=ui_btn|SEND|ui_btn"], Events());
    }

    [Fact]
    public void The_skill_buttons_hand_their_press_and_release_to_the_callbacks_by_name()
    {
        var bar = new GameObject("bar");
        for (var i = 1; i <= 2; i++) new GameObject("ui_btn" + i).Transform.SetParent(bar.Transform, false);
        var skills = bar.AddComponent<UISkillButtonSystem>();
        var heard = new List<string>();
        skills.EventCall_SkillBtn_Press = name => heard.Add("press " + name);
        skills.EventCall_SkillBtn_PressRelease = name => heard.Add("release " + name);
        // Only ui_btn1 and ui_btn2 exist under the bar, so the call has to get by without a
        // ui_btn3.
        skills.AddBtnEvents(3);
        // The test adds no listener itself; AddBtnEvents must have put one on the button, or the
        // press below fails on null.
        var second = bar.Transform.FindDeep("ui_btn2")!.GameObject.GetComponent<UIEventListener>()!;
        second.OnPress(true);
        second.OnPress(false);
        Assert.Equal(["press ui_btn2", "release ui_btn2"], heard);
    }
}
