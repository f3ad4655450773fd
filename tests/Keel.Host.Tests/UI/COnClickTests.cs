/*
 * Checks how touches on the world reach the scripts: each press and release is reported, and a tap
 * then picks the ground or a character. The constructor builds a ground and a boar with uid 7,
 * then switches the component on, since it starts disabled. Tap sends a touch and steps frames;
 * Calls returns what the scripts received since it was last read.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Tests.Input;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

public sealed class COnClickTests : InputTest
{
    private readonly COnClick _onClick;

    public COnClickTests()
    {
        var ground = new GameObject("ground") { Layer = Layers.Map };
        // A box 1 high centred at -0.5 has its top at y = 0, the height the ray must hit.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var boar = new GameObject("boar") { Layer = Layers.Avatar }.AddComponent<CAvatar>();
        boar.avatarUid = 7;
        boar.Transform.Position = new Vector3(-3f, 0f, 0f);
        boar.InitCapsuleController(0);
        _onClick = COnClick.GetInstance();
        Assert.False(_onClick.Enabled);
        _onClick.SetActive(true);
        Frame();
        // Throws away calls recorded during set-up, so each test starts from an empty list.
        Calls();
    }

    private void Tap(Vector2 screen)
    {
        Device.Tap(screen);
        Frame(3);
    }

    [Fact]
    public void Every_touch_and_release_reaches_the_scripts_and_a_tap_on_the_ground_calls_the_map_function()
    {
        Tap(new Vector2(640, 360));
        Assert.Equal(["touch 0 0", "release 0 0", "map"], Calls());
        Assert.Equal(0f, _onClick.GetRayHit().point.Y, 3);

        Tap(new Vector2(740, 460));
        // Positions are reported from the middle of the picture: (740, 460) less (640, 360) is 100
        // 100.
        Assert.Equal(["touch 100 100", "release 100 100", "map"], Calls());
    }

    [Fact]
    public void A_tap_on_a_character_queues_its_selection_with_its_uid()
    {
        Tap(OnScreen(new Vector3(-3f, 1f, 0f)));
        // The selection is queued, so one more frame passes before the events are read.
        Frame();
        Assert.DoesNotContain("map", Calls());
        Assert.Contains("AVATAR_SELECT=7", Events());
    }

    [Fact]
    public void A_tap_that_hits_nothing_calls_no_one_and_a_drag_of_the_camera_resets_its_touch_handling()
    {
        // Looking upwards, the ray meets neither ground nor boar: touch and release are still
        // reported, but no map call follows.
        WorldCamera.Transform.LookAt(new Vector3(0f, 10f, 10f));
        Tap(new Vector2(640, 600));
        Assert.Equal(["touch 0 240", "release 0 240"], Calls());
        WorldCamera.Transform.LookAt(Vector3.Zero);

        Device.TouchAt(new Vector2(640, 600));
        Frame();
        // Moving 60 pixels while held turns the touch into a camera drag, so lifting must clear
        // CamMove without a tap on the map.
        Device.TouchAt(new Vector2(700, 600));
        Frame();
        Assert.True(Control.CamMove);
        Device.Lift();
        Frame();
        Assert.False(Control.CamMove);
        Assert.DoesNotContain("map", Calls());
    }

    [Fact]
    public void A_press_that_starts_on_a_widget_reports_the_touch_but_does_not_pick_and_clears_the_flag()
    {
        var bar = CMonUIManager.GetInstance().CreateUISync("ui_skillbar", "ui_skillbar", "", "")!;
        Frame();
        var button = bar.Transform.FindDeep("skill_1")!;
        var screen = Control.uiCamera!.WorldToScreenPoint(button.Position);
        Tap(new Vector2(screen.X, screen.Y));
        // The missing "map" is the point: the widget takes the press, so the world behind it is
        // not picked.
        Assert.Equal(["touch 470 -280", "release 470 -280"], Calls());
        Assert.False(_onClick.GetPressUI());
    }
}
