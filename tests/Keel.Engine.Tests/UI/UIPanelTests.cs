/*
 * Checks how panels turn widgets into draw calls: batching, render queues, rebuild counts,
 * clipping and panel ownership. Tests place sprites and labels under a panel, step the engine,
 * then read the panel's draw calls and the engine-wide rebuild counter. Stepping settles batches
 * and queues, but a mere move is left pending until CollectDraws asks for the geometry, so
 * counters are compared with a baseline taken after the first step. QueueListener stands below a
 * widget and counts render queue notifications.
 */
using System.Numerics;

namespace Keel.Engine.Tests.UI;

public sealed class UIPanelTests : UIFixture
{
    [Fact]
    public void Widgets_sharing_a_picture_batch_into_one_draw_call_and_panels_take_queues_by_depth()
    {
        var back = Child("back", Vector2.Zero).AddComponent<UIPanel>();
        var front = Child("front", Vector2.Zero).AddComponent<UIPanel>();
        front.depth = 2;
        for (var i = 0; i < 5; i++) Sprite("s" + i, new Vector2(i * 10, 0), 10, 10, parent: back.Transform);
        var label = Child("label", Vector2.Zero, back.Transform).AddComponent<UILabel>();
        label.text = "Hi";
        label.depth = 10;
        // This sprite shares the atlas of the first five, but the label at depth 10 lies between
        // them, so it can't join their batch without being drawn in the wrong order.
        Sprite("top", Vector2.Zero, 10, 10, parent: back.Transform).depth = 20;
        Sprite("f", Vector2.Zero, 10, 10, parent: front.Transform);
        Step();

        // Five sprites, the label's font, then the sprite above it again: three calls.
        Assert.Equal(3, back.drawCallCount);
        Assert.Equal(5, back.GetDrawCall(0).QuadCount);
        Assert.Equal(1, front.drawCallCount);
        Assert.Equal(UISystem.FirstRenderQueue, back.firstRenderQueue);
        // Queues run on across panels: back uses three, so front starts three later.
        Assert.Equal(UISystem.FirstRenderQueue + 3, front.firstRenderQueue);

        var list = Engine.Rendering.CollectDraws(UiCamera);
        var queues = new List<int>();
        for (var i = 0; i < list.Count; i++) queues.Add(list[i].RenderQueue);
        Assert.Equal([3000, 3001, 3002, 3003], queues);

        // With StartAt the panel uses its own number instead of the running one. Back, now the
        // deeper panel, follows it: front's single call takes 3500, so back begins at 3501.
        front.renderQueue = UIPanelRenderQueue.StartAt;
        front.startingRenderQueue = 3500;
        back.depth = 5;
        Step();
        Assert.Equal(3500, front.firstRenderQueue);
        Assert.Equal(3501, back.firstRenderQueue);
    }

    [Fact]
    public void An_unchanged_panel_does_not_rebuild_and_a_moved_widget_rebuilds_once_when_drawn()
    {
        var panel = Child("panel", Vector2.Zero).AddComponent<UIPanel>();
        var sprite = Sprite("s", Vector2.Zero, 10, 10, parent: panel.Transform);
        var effect = Child("effect", Vector2.Zero, sprite.Transform).AddComponent<QueueListener>();
        Step();
        // Both counters are baselines, because the first step already rebuilds and notifies.
        var rebuilds = Engine.UI.RebuildCount;
        var heard = effect.Calls;
        Step(5);
        Assert.Equal(rebuilds, Engine.UI.RebuildCount);

        // Moving every frame while nothing draws the panel (as without a window) costs no rebuilds.
        for (var i = 1; i <= 5; i++)
        {
            sprite.Transform.LocalPosition = new Vector3(10f * i, 0f, 0f);
            Step();
        }
        Assert.Equal(rebuilds, Engine.UI.RebuildCount);
        Assert.Equal(1, panel.drawCallCount);

        // Drawn, the vertices are where the widget is now; a second draw of the same frame reuses them.
        Engine.Rendering.CollectDraws(UiCamera);
        Engine.Rendering.CollectDraws(UiCamera);
        Assert.Equal(rebuilds + 1, Engine.UI.RebuildCount);
        // The last move put the centre at x 50, and the sprite is 10 wide, so its left edge is at
        // 45.
        Assert.Equal(45f, panel.GetDrawCall(0).Mesh.Vertices[0].X, 3);
        // A move keeps the batches and their queues, so the effects below have nothing new to hear.
        Assert.Equal(heard, effect.Calls);
        // Disabling just the component must remove its draw call and leave the object active.
        sprite.Enabled = false;
        Step();
        Assert.Equal(0, panel.drawCallCount);
        Assert.True(sprite.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_widget_that_changes_every_frame_does_not_rebuild_its_panel_until_it_shows()
    {
        var panel = Child("panel", Vector2.Zero).AddComponent<UIPanel>();
        Sprite("shown", Vector2.Zero, 10, 10, parent: panel.Transform);
        var hidden = Sprite("hidden", Vector2.Zero, 10, 10, parent: panel.Transform);
        // Zero alpha keeps a widget out of the geometry, so the width and text changes in the loop
        // affect nothing that is drawn.
        hidden.alpha = 0f;
        var label = Child("measure", Vector2.Zero, panel.Transform).AddComponent<UILabel>();
        label.text = "x";
        label.alpha = 0f;
        Step();
        var rebuilds = Engine.UI.RebuildCount;
        for (var i = 0; i < 5; i++)
        {
            hidden.width = 10 + i;
            label.text = "xy" + i;
            Step();
        }
        Assert.Equal(rebuilds, Engine.UI.RebuildCount);
        Assert.Equal(1, panel.GetDrawCall(0).QuadCount);

        // Becoming visible costs one rebuild however many changes came before it, and the sprite
        // joins the existing batch as a second quad.
        hidden.alpha = 1f;
        Step();
        Assert.Equal(rebuilds + 1, Engine.UI.RebuildCount);
        Assert.Equal(2, panel.GetDrawCall(0).QuadCount);
        hidden.alpha = 0f;
        Step();
        Assert.Equal(1, panel.GetDrawCall(0).QuadCount);
    }

    [Fact]
    public void Clipping_cuts_quads_at_the_region_and_moves_their_texture_coordinates_with_them()
    {
        var panel = Child("panel", Vector2.Zero).AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.clipSoftness = Vector2.Zero;
        // The region is a centre and a size, so it covers -50 to 50 on both axes. The first sprite
        // spans x 30 to 70 and is cut at 50; the second starts at 280 and gives no quad at all.
        panel.baseClipRegion = new Vector4(0f, 0f, 100f, 100f);
        Sprite("half out", new Vector2(50f, 0f), 40, 40, parent: panel.Transform);
        Sprite("all out", new Vector2(300f, 0f), 40, 40, parent: panel.Transform);
        Step();
        var call = panel.GetDrawCall(0);
        Assert.Equal(1, call.QuadCount);
        var vertices = call.Mesh.Vertices;
        Assert.Equal(30f, vertices[0].X, 3);
        Assert.Equal(50f, vertices[2].X, 3);
        // The sprite spans u 0..0.5 over 40 pixels; the visible 20 are its left half.
        Assert.Equal(0.25f, call.Mesh.Uv[2].X, 3);

        // The offset moves the window to x 50 to 150, so the sprite's other half, 50 to 70, is now
        // the visible one.
        panel.clipOffset = new Vector2(100f, 0f);
        Step();
        Assert.Equal(1, panel.GetDrawCall(0).QuadCount);
        Assert.Equal(50f, panel.GetDrawCall(0).Mesh.Vertices[0].X, 3);
    }

    [Fact]
    public void A_widget_added_at_run_time_finds_its_panel_and_one_without_makes_one()
    {
        var panel = Child("panel", Vector2.Zero).AddComponent<UIPanel>();
        var holder = Child("holder", Vector2.Zero, panel.Transform);
        var sprite = Sprite("late", Vector2.Zero, 10, 10, parent: holder.Transform);
        // The panel is found without a step, through the holder between them; Child sets the
        // parent before the widget is added.
        Assert.Same(panel, sprite.panel);
        var loose = Sprite("loose", Vector2.Zero, 10, 10);
        // With no panel above it, the widget gets one on its own object.
        Assert.NotNull(loose.panel);
        Assert.Same(loose.GameObject, loose.panel!.GameObject);
        // After a move in the hierarchy the panel is looked up again, and the check comes after a
        // step.
        sprite.Transform.SetParent(loose.Transform, worldPositionStays: false);
        Step();
        Assert.Same(loose.panel, sprite.panel);
    }

    [Fact]
    public void Effects_below_a_panel_hear_every_rebuild()
    {
        var panel = Child("panel", Vector2.Zero).AddComponent<UIPanel>();
        var sprite = Sprite("s", Vector2.Zero, 10, 10, parent: panel.Transform);
        var effect = Child("effect", Vector2.Zero, sprite.Transform).AddComponent<QueueListener>();
        Step();
        var heard = effect.Calls;
        Assert.True(heard >= 1);
        // A colour change, unlike a move, notifies the listeners, and exactly once.
        sprite.color = Color.Red;
        Step();
        Assert.Equal(heard + 1, effect.Calls);
    }

    [Fact]
    public void Widget_bounds_relative_to_a_transform_cover_the_active_widgets_below_it()
    {
        var list = Child("list", new Vector2(100f, 0f));
        Sprite("a", new Vector2(0f, 0f), 20, 10, parent: list.Transform);
        Sprite("b", new Vector2(50f, -30f), 20, 10, parent: list.Transform);
        Sprite("hidden", new Vector2(500f, 0f), 20, 10, parent: list.Transform).GameObject.SetActive(false);
        // Measured in the list's own space, so its offset of 100 doesn't show. Sprite a covers x
        // -10 to 10 and y -5 to 5, b covers x 40 to 60 and y -35 to -25; their union is the
        // expected box. The inactive sprite would have stretched it to 510.
        var bounds = UITools.CalculateRelativeWidgetBounds(list.Transform, list.Transform);
        Assert.True(Vector3.Distance(new Vector3(-10f, -35f, 0f), bounds.Min) < 1e-3f, $"{bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(60f, 5f, 0f), bounds.Max) < 1e-3f, $"{bounds.Max}");
    }

    private sealed class QueueListener : Component, IUIRenderQueueListener
    {
        public int Calls;

        public void OnUpdateRenderQueue() => Calls++;
    }
}
