/*
 * Checks small behaviours added to widgets: number and slider tweens, a shake, greying,
 * scratching, sky rotation, drag rotation, a level badge and setting values by name. Each test
 * builds its own objects, sets the helper up and steps the game with fixed frame times, so the
 * expected values can be worked out by hand. Where a helper alters something for a while or works
 * on a copy, the test also checks that the starting state or the source is kept.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The small widget helpers, stepped frame by frame headless.</summary>
public sealed class WidgetHelperTests : HostStateTest
{
    /// <summary>
    /// At the default frame time 60 frames make one second, the length the tween and shake tests
    /// count against.
    /// </summary>
    private void Frames(int count, float seconds = 1f / 60)
    {
        for (var i = 0; i < count; i++) Game.Step(seconds);
    }

    [Fact]
    public void A_label_counts_up_in_whole_numbers_and_ends_exactly_on_its_target()
    {
        var label = new GameObject("gold").AddComponent<UILabel>();
        var tween = label.GameObject.AddComponent<CLabelTween>();
        tween.targetValueStr = "1000";
        tween.prefix = "x";
        tween.PlayTween();
        var shown = new List<string>();
        // 70 frames run past the end of the tween, so the last text is the settled one. Only
        // changes are recorded, since neighbouring frames may show the same number.
        for (var i = 0; i < 70; i++)
        {
            Game.Step(1f / 60);
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
        }
        // Skips the one-letter prefix, so the rest has to parse as a whole number.
        var numbers = shown.Select(text => int.Parse(text[1..])).ToList();
        Assert.Equal("x0", shown[0]);
        Assert.Equal("x1000", shown[^1]);
        Assert.All(shown, text => Assert.DoesNotContain(".", text));
        // Equal to its own sorted copy, so the count never steps back.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // The fraction is cut towards zero; rounding down would give -4.
        Assert.Equal("-3", CLabelTween.Format(-3.7f));
    }

    [Fact]
    public void A_slider_eases_past_the_straight_line_and_settles_on_its_target()
    {
        var bar = new GameObject("exp").AddComponent<UIProgressBar>();
        var tween = bar.GameObject.AddComponent<CSliderTween>();
        tween.PlayTween();
        Frames(30);
        // Half the time: b = 0.5, shown as 0.5 + 0.5 × 0.5 × (1 − 0.5).
        Assert.Equal(0.625f, bar.value, 3);
        // 70 frames in all, which is past the end of the one-second tween.
        Frames(40);
        Assert.Equal(1f, bar.value, 4);
        // After ClearData the tween no longer writes to the bar, so a value set by hand survives
        // the next frames.
        tween.ClearData();
        bar.value = 0.2f;
        Frames(5);
        Assert.Equal(0.2f, bar.value);
    }

    [Fact]
    public void A_shake_stays_within_its_range_and_puts_the_window_back_exactly()
    {
        var window = new GameObject("window");
        window.Transform.LocalPosition = new Vector3(12.5f, -7.25f, 3f);
        var shake = window.AddComponent<CShakeWin>();
        Frames(1);
        shake.PlayShake();
        var moved = false;
        // 59 frames stop just short of one second, so every offset is taken while the shake runs;
        // the two frames after the loop carry it past its end.
        for (var i = 0; i < 59; i++)
        {
            Game.Step(1f / 60);
            var offset = window.Transform.LocalPosition - new Vector3(12.5f, -7.25f, 3f);
            Assert.InRange(MathF.Abs(offset.X), 0f, 5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 5f);
            // An unmoved window would pass both range checks, so this records that it really left
            // its place.
            moved |= offset != Vector3.Zero;
        }
        Assert.True(moved);
        Frames(2);
        // Compared without tolerance: the stored position must be put back, as undoing offsets one
        // by one could leave a rounding error.
        Assert.Equal(new Vector3(12.5f, -7.25f, 3f), window.Transform.LocalPosition);
    }

    [Fact]
    public void Greying_a_tree_disables_its_collider_and_greys_every_sprite_and_enabling_restores_both()
    {
        var button = new GameObject("ui_btn");
        var collider = button.AddComponent<BoxCollider>();
        var face = button.AddComponent<UISprite>();
        button.AddComponent<UIButton>();
        var icon = new GameObject("icon").AddComponent<UISprite>();
        icon.Transform.SetParent(button.Transform);
        var hidden = new GameObject("badge");
        hidden.AddComponent<UISprite>();
        hidden.Transform.SetParent(button.Transform);
        // An inactive child is part of the tree too and has to be greyed, or it would appear in
        // colour when shown later.
        hidden.SetActive(false);
        var gray = CGray.GetInstance();

        gray.SetEnabled(false, button);
        Assert.False(collider.Enabled);
        foreach (var sprite in new[] { face, icon, hidden.GetComponent<UISprite>()! })
        {
            Assert.True(sprite.colorChanged);
            Assert.Equal(new Color(0f, 0f, 0f, 1f), sprite.color);
            Assert.Equal(new Color(0f, 0f, 0f, 1f), sprite.storedColor);
            Assert.Same(Game.UI.GrayMaterial, sprite.material);
        }

        gray.SetEnabled(true, button);
        Assert.True(collider.Enabled);
        Assert.All(new[] { face, icon }, sprite => Assert.False(sprite.colorChanged));
        Assert.Equal(Color.White, icon.color);
        Assert.Equal(Color.White, button.GetComponent<UIButton>()!.defaultColor);

        // A named object can stay in colour.
        gray.SetGray(button, "icon");
        Assert.True(face.colorChanged);
        Assert.False(icon.colorChanged);
        gray.SetTransparent(icon.GameObject, true);
        Assert.Equal(0f, icon.alpha);
        CGray.RemoveInstance();
        // Removing the instance makes the next GetInstance build a new object, so a reference held
        // from before is no longer the shared one.
        Assert.NotSame(gray, CGray.GetInstance());
    }

    [Fact]
    public void Holding_the_pointer_over_a_scratch_picture_clears_a_disc_of_its_own_copy_under_the_pointer()
    {
        Game.Screen.Width = 1280;
        Game.Screen.Height = 720;
        var picture = new Texture2D(64, 64) { Name = "cover" };
        Array.Fill(picture.Pixels, new Color32(200, 180, 40, 255));
        var go = new GameObject("ui_scratch");
        var widget = go.AddComponent<UITexture>();
        widget.width = 64;
        widget.height = 64;
        widget.MainTexture = picture;
        UIRoot.Setup(go, Layers.UI);
        // 100 design pixels right of and 20 above the screen's middle.
        go.Transform.LocalPosition = new Vector3(100f, 20f, 0f);
        var erase = go.AddComponent<CErasePixel>();
        erase.radius = 6;
        var pointer = new HeadlessInputDevice();
        Game.Input.Device = pointer;
        Frames(1);
        // The widget was given its own copy in the first frame; without it, scratching would
        // damage a texture that others may use.
        Assert.NotSame(picture, widget.MainTexture);

        // The picture's centre is at (740, 380) on the screen and the pointer at (750, 375), so it
        // is 10 right and 5 below. From the centre pixel (32, 32) that leads to (42, 27).
        pointer.TouchAt(new Vector2(640f + 100f + 10f, 360f + 20f - 5f));
        Frames(2);
        var copy = erase.Picture!;
        // The pointer's pixel is truncated from a world point, so the disc may sit one pixel off.
        Assert.Equal(0, copy.GetPixel(42, 27).A);
        // With a radius of 6, a pixel 4 away is inside the disc and one 8 away is outside; both
        // keep clear of the edge, where one pixel of error would matter.
        Assert.Equal(0, copy.GetPixel(42 + 4, 27).A);
        Assert.Equal(255, copy.GetPixel(42 + 8, 27).A);
        Assert.Equal(255, copy.GetPixel(10, 50).A);
        Assert.All(picture.Pixels, p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void The_sky_rotation_grows_each_frame_and_wraps_past_360()
    {
        var sky = new Material(BuiltinShaders.Get(BuiltinShaders.Sky));
        sky.SetFloat(CRotSky.RotationProperty, 359.9f);
        Game.Rendering.Settings.Skybox = sky;
        var rot = new GameObject("sky").AddComponent<CRotSky>();
        rot.speed = 1.5f;
        Game.Step(1f / 3);
        // 1.5 × 1/3 adds 0.5 to 359.9, and the result stays at 360.4 for this frame. The wrap
        // shows in the next one: 360.4 + 0.5 − 360 = 0.9.
        Assert.Equal(360.4f, sky.GetFloat(CRotSky.RotationProperty), 3);
        Game.Step(1f / 3);
        Assert.Equal(0.9f, sky.GetFloat(CRotSky.RotationProperty), 3);
    }

    [Fact]
    public void Dragging_turns_the_target_about_the_vertical_axis_and_it_coasts_to_a_stop()
    {
        var model = new GameObject("model");
        var drag = new GameObject("ui_model").AddComponent<CDragRotate>();
        drag.target = model.Transform;
        drag.OnPress(true);
        // Only the sideways 2 turns the model; the 0.5 has no effect on the angle about the
        // vertical axis.
        drag.Dragged(2f, 0.5f);
        Game.Step(1f / 60);
        // Nothing holds the pointer here, so the drag ends after this frame: 2 × 3 degrees.
        Assert.Equal(6f, model.Transform.EulerAnglesValue.Y, 2);
        Assert.False(drag.onDrag);
        Assert.Equal(2f, drag.cXY);
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            Game.Step(1f / 60);
            angles.Add(model.Transform.EulerAnglesValue.Y);
        }
        // The first angle past 6 shows that the model turns on after release, and two equal angles
        // at the end show that it has come to rest.
        Assert.True(angles[0] > 6f && angles[^1] == angles[^2], string.Join(",", angles));
        Assert.Equal(0f, drag.tempSpeed);
        // The turn goes to the target, never to the object that receives the drag.
        Assert.Equal(Vector3.Zero, drag.Transform.EulerAnglesValue);
    }

    /// <summary>
    /// A second digit widens the badge from 64 to 76. With the pivot not on the left the badge
    /// moves back by that extra 12, from X 100 to 88; a single digit causes no shift.
    /// </summary>
    [Theory]
    [InlineData(7, true, "VIP_7", null, 64, 0f)]
    [InlineData(12, true, "VIP_1", "VIP_2", 76, 0f)]
    [InlineData(12, false, "VIP_1", "VIP_2", 76, -12f)]
    [InlineData(3, false, "VIP_3", null, 64, 0f)]
    public void A_vip_badge_shows_one_or_two_digits(int level, bool pivotLeft, string first, string? second, int width, float shift)
    {
        var badge = new GameObject("vip_badge");
        badge.Transform.LocalPosition = new Vector3(100f, 20f, 0f);
        foreach (var name in new[] { "vip", "levelA", "levelB" })
            new GameObject(name).AddComponent<UISprite>().Transform.SetParent(badge.Transform);
        var vip = badge.AddComponent<CVipUI>();
        vip.m_pivotLeft = pivotLeft;
        Frames(1);
        vip.SetLevel(level);
        Assert.Equal(first, vip.m_levelA!.spriteName);
        Assert.Equal(second is not null, vip.m_levelB!.GameObject.ActiveSelf);
        if (second is not null) Assert.Equal(second, vip.m_levelB.spriteName);
        Assert.Equal(width, vip.GetWidth());
        Assert.Equal(new Vector3(100f + shift, 20f, 0f), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Values_are_set_by_kind_and_property_and_unknown_ones_are_logged_without_a_change()
    {
        var label = new GameObject("title").AddComponent<UILabel>();
        TargetValue.setValue(label, "UILabel", "text", "勇者");
        // The number arrives as text and is converted, so "30" sets a font size of 30.
        TargetValue.setValue(label, "UILabel", "fontSize", "30");
        TargetValue.setValue(label.Transform, "Transform", "localPosition", new Vector3(1f, 2f, 3f));
        Assert.Equal("勇者", label.text);
        Assert.Equal(30, label.fontSize);
        Assert.Equal(new Vector3(1f, 2f, 3f), label.Transform.LocalPosition);

        TargetValue.setValue(label, "UILabel", "glow", 1);
        Assert.Contains(LogLines, l => l.Text == "no this target value -----type:UILabel------property:glow------value1");
        // The kind is taken from the name passed in, not from the object: the target is a real
        // UILabel, yet an unknown name leaves it untouched.
        TargetValue.setValue(label, "UIMystery", "text", "x");
        Assert.Contains(LogLines, l => l.Text == "no this target value -----type:UIMystery------property:text------valuex");
        Assert.Equal("勇者", label.text);
        // Unlike fontSize, enabled is unboxed without conversion: null gives a
        // NullReferenceException and a string an InvalidCastException, and neither is caught on
        // the way out.
        Assert.Throws<NullReferenceException>(() => TargetValue.setValue(label, "UILabel", "enabled", null));
        Assert.Throws<InvalidCastException>(() => TargetValue.setValue(label, "UILabel", "enabled", "yes"));
    }
}
