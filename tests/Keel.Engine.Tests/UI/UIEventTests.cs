/*
 * Runs touch and keyboard input through the engine and checks which events UI objects receive, and
 * in what order. Most tests lay out a button, step once, drive the fixture's headless device and
 * then compare a recorded event list. The fixture's Press, MoveTo and Release each step one frame
 * after changing the touch, so events are already recorded when the next line runs. One test skips
 * touches and queries the event camera directly, and the last types into input fields.
 */
using System.Numerics;

namespace Keel.Engine.Tests.UI;

public sealed class UIEventTests : UIFixture
{
    /// <summary>
    /// Records receiver callbacks as words in one list, so a single comparison checks order, count
    /// and absence together.
    /// </summary>
    private sealed class PressLog : Component, IUIEventReceiver
    {
        public readonly List<string> Events = new();

        public void OnPress(bool isPressed) => Events.Add(isPressed ? "press" : "release");

        public void OnClick() => Events.Add("click");

        public void OnLongPress() => Events.Add("long");
    }

    [Fact]
    public void A_click_reaches_the_button_handler_once_and_press_is_one_true_one_false()
    {
        var button = Button("ui_btn", new Vector2(100f, 50f));
        var clicks = 0;
        button.SetOnClick(() => clicks++);
        var log = button.GameObject.AddComponent<PressLog>();
        Step();

        // The button spans x 50 to 150 and y 30 to 70, so this point is inside but off centre.
        Click(new Vector2(110f, 55f));
        Step(3);

        Assert.Equal(1, clicks);
        Assert.Equal(["press", "release", "click"], log.Events);
    }

    [Fact]
    public void A_press_that_leaves_the_button_releases_once_without_a_click()
    {
        var button = Button("ui_btn", Vector2.Zero);
        var log = button.GameObject.AddComponent<PressLog>();
        Step();
        Press(Vector2.Zero);
        // The button reaches only to x 50, so the touch is lifted well outside it.
        MoveTo(new Vector2(300f, 0f));
        Release();
        Step(2);
        Assert.Equal(["press", "release"], log.Events);
    }

    [Fact]
    public void A_press_on_an_object_that_goes_inactive_still_ends_with_one_release()
    {
        var button = Button("ui_btn", Vector2.Zero);
        var log = button.GameObject.AddComponent<PressLog>();
        Step();
        Press(Vector2.Zero);
        // The touch is still down here. Reactivating the object before the lift checks that the
        // old press yields neither a second release nor a click.
        button.GameObject.SetActive(false);
        Step(2);
        button.GameObject.SetActive(true);
        Release();
        Step();
        Assert.Equal(["press", "release"], log.Events);
    }

    [Fact]
    public void The_event_camera_ignores_a_disabled_collider_and_takes_the_widget_drawn_on_top()
    {
        var below = Button("below", Vector2.Zero, 200, 200);
        var above = Button("above", Vector2.Zero, 100, 100);
        above.GetComponent<UISprite>()!.depth = 5;
        Step();
        var camera = UICamera.currentCamera!;
        Assert.Same(above.GameObject, camera.Raycast(Screen(Vector2.Zero)));
        Assert.True(UICamera.IsOverUI(Screen(Vector2.Zero)));

        // Colliders are switched off from the top down: the ray first falls through to the lower
        // button, then hits nothing, and IsOverUI follows.
        above.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Same(below.GameObject, camera.Raycast(Screen(Vector2.Zero)));
        below.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Null(camera.Raycast(Screen(Vector2.Zero)));
        Assert.False(UICamera.IsOverUI(Screen(Vector2.Zero)));
    }

    [Fact]
    public void Holding_still_sends_one_long_press_and_no_click()
    {
        var button = Button("ui_btn", Vector2.Zero);
        var log = button.GameObject.AddComponent<PressLog>();
        Step();
        Press(Vector2.Zero);
        // Forty steps of 0.02 s hold the touch for 0.8 s.
        Step(40);
        Release();
        Assert.Equal(["press", "long", "release"], log.Events);
    }

    [Fact]
    public void The_listener_reports_press_click_and_drag()
    {
        var button = Button("ui_btn", Vector2.Zero);
        var listener = UIEventListener.Get(button.GameObject);
        var seen = new List<string>();
        listener.onPress = (_, down) => seen.Add("press " + down);
        listener.onClick = _ => seen.Add("click");
        // The delta is per move, not from the press point: 0 to 30 gives 30, then 30 to 40 gives
        // 10. The lift at x 40 is still over the button, yet no click is expected.
        listener.onDrag = (_, d) => seen.Add("drag " + d.X);
        Step();
        Press(Vector2.Zero);
        MoveTo(new Vector2(30f, 0f));
        MoveTo(new Vector2(40f, 0f));
        Release();
        Assert.Equal(["press True", "drag 30", "drag 10", "press False"], seen);
    }

    [Fact]
    public void Keyboard_entry_reaches_the_focused_input_field_including_CJK_text()
    {
        var field = Button("ui_account", Vector2.Zero, 300, 50).GameObject;
        EngineObject.DestroyImmediate(field.GetComponent<UIButton>()!);
        var labelObject = Child("Label", Vector2.Zero, field.Transform);
        var label = labelObject.AddComponent<UILabel>();
        label.text = "账号";
        var input = field.AddComponent<UIInput>();
        var other = Button("other", new Vector2(0f, 200f)).GameObject.AddComponent<UIInput>();
        Step();

        // Nothing is selected yet, so this text must be lost and not turn up in the field later.
        Device.Type("ignored");
        Step();
        Assert.Equal("", input.value);

        Click(Vector2.Zero);
        Assert.True(input.isSelected);
        Device.Type("hero");
        Step();
        Device.Type("中文");
        Step();
        // Backspace removes one whole character: "hero中文" becomes "hero中".
        Device.Press(KeyCode.Backspace);
        Step();
        Device.Release(KeyCode.Backspace);
        Step();
        Assert.Equal("hero中", input.value);
        Assert.Equal("", other.value);

        // Clicking the other field takes the selection away, while the first label keeps showing
        // the typed text in place of its initial caption.
        Click(new Vector2(0f, 200f));
        Assert.False(input.isSelected);
        Assert.Equal("hero中", label.text);
    }
}
