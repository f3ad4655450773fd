/*
 * Drives UI controls with simulated keys and pointer moves and checks their values and callbacks.
 * The fixture places the widgets by design position, and the same coordinates are used for clicks.
 * Input takes effect only when frames are stepped, so key presses are followed by a step before
 * the result is checked.
 */
using System.Numerics;

namespace Keel.Engine.Tests.UI;

public sealed class UIControlTests : UIFixture
{
    [Fact]
    public void A_shortcut_key_clicks_its_control_once_per_press_and_not_while_hidden_or_disabled()
    {
        var button = Button("bag", new Vector2(500f, 0f));
        button.GameObject.AddComponent<UIKeyBinding>().keyCode = KeyCode.B;
        var clicks = 0;
        button.SetOnClick(() => clicks++);
        Device.Press(KeyCode.B);
        // The key stays down for three frames, yet only one click may come of it.
        Step(3);
        Device.Release(KeyCode.B);
        Step();
        Assert.Equal(1, clicks);

        button.SetState(false);
        Device.Press(KeyCode.B);
        Step();
        Device.Release(KeyCode.B);
        button.SetState(true);
        var field = Button("field", new Vector2(-300f, 0f)).GameObject.AddComponent<UIInput>();
        // The button is enabled again by now, so only the focus on the text field can keep the key
        // from clicking it.
        Click(new Vector2(-300f, 0f));
        Device.Press(KeyCode.B);
        Step();
        Device.Release(KeyCode.B);
        Assert.Same(field.GameObject, UICamera.selectedObject);
        button.GameObject.SetActive(false);
        // Clicks away from both controls before the key is tried on the hidden button.
        Click(new Vector2(0f, 300f));
        Device.Press(KeyCode.B);
        Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_of_one_group_are_exclusive_and_show_their_objects()
    {
        var parent = Child("group", Vector2.Zero);
        var a = Button("a", new Vector2(-100f, 0f), parent: parent.Transform).GameObject.AddComponent<UIToggle>();
        var b = Button("b", new Vector2(100f, 0f), parent: parent.Transform).GameObject.AddComponent<UIToggle>();
        // Sharing the same group number is what makes the two toggles exclusive.
        a.group = b.group = 1;
        // The component sits on a child of b, not on b itself, and the page must still follow b's
        // value.
        var shown = Child("shown", Vector2.Zero, b.Transform);
        var objects = shown.AddComponent<UIToggledObjects>();
        var page = Child("page", Vector2.Zero);
        objects.activate.Add(page);
        var changes = 0;
        b.SetOnChange(() => changes++);
        Step();

        Click(new Vector2(-100f, 0f));
        Assert.True(a.value);
        Click(new Vector2(100f, 0f));
        Assert.True(b.value);
        Assert.False(a.value);
        Assert.True(page.ActiveSelf);
        // Clicking the toggle that is already on leaves it on and reports no change.
        Click(new Vector2(100f, 0f));
        Assert.True(b.value);
        Click(new Vector2(-100f, 0f));
        Assert.False(page.ActiveSelf);
        // One change when b turns on and one when a click on a turns it off.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_fills_its_foreground()
    {
        var track = Sprite("slider", Vector2.Zero, 200, 20);
        track.GameObject.AddComponent<BoxCollider>().Size = new Vector3(200f, 20f, 0f);
        var fill = Sprite("Foreground", Vector2.Zero, 200, 20, parent: track.Transform);
        fill.type = UISpriteType.Filled;
        var slider = track.GameObject.AddComponent<UISlider>();
        Step();
        // The track is 200 wide around 0, so the value is (x + 100) / 200: -50 gives 0.25, and 50
        // gives 0.75 after the drag.
        Press(new Vector2(-50f, 0f));
        Assert.Equal(0.25f, slider.value, 2);
        MoveTo(new Vector2(-40f, 0f));
        MoveTo(new Vector2(50f, 0f));
        Release();
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Equal(0.75f, fill.fillAmount, 2);
    }

    [Theory]
    [InlineData(UITweener.Style.Once, 1.5f, 0.2f)]
    [InlineData(UITweener.Style.Loop, 1.25f, 1f - 0.8f * 0.25f)]
    [InlineData(UITweener.Style.PingPong, 1.25f, 1f - 0.8f * 0.75f)]
    public void Tweens_run_their_style_over_time(UITweener.Style style, float seconds, float alpha)
    {
        var sprite = Sprite("s", Vector2.Zero, 10, 10);
        // Runs from the sprite's alpha of 1 to 0.2 in one second, so alpha is 1 - 0.8 × t. After
        // 1.25 seconds a loop is at t = 0.25, alpha 0.8, while ping-pong is on its way back at t =
        // 0.75, alpha 0.4.
        var tween = TweenAlpha.Begin(sprite.GameObject, 1f, 0.2f);
        tween.style = style;
        var finished = 0;
        tween.SetOnFinished(() => finished++);
        // 1.5 seconds are 75 frames, but 1.25 are 62.5, so rounding can be half a frame off; the
        // tolerance below covers it.
        var frames = (int)MathF.Round(seconds / 0.02f);
        Step(frames);
        // Within a frame's worth of the tween.
        Assert.InRange(sprite.alpha, alpha - 0.02f, alpha + 0.02f);
        // Only a tween that runs once comes to an end; the other styles go on without the
        // callback.
        Assert.Equal(style == UITweener.Style.Once ? 1 : 0, finished);
    }
}
