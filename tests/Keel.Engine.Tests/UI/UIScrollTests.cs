/*
 * Drags a clipped vertical list past its top and then within its content, checking that it springs
 * back in the first case and stays put in the second. The panel, the scroll view and the clip
 * region share one object, so a drag moves that object and shifts the clip offset the other way.
 */
using System.Numerics;

namespace Keel.Engine.Tests.UI;

public sealed class UIScrollTests : UIFixture
{
    [Fact]
    public void A_scroll_view_drags_from_an_item_and_springs_back_inside_its_region()
    {
        var view = Child("ui_list", Vector2.Zero);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        // Rows are 50 apart, so the tenth sits at -9 * 50 = -450. About 500 pixels of content in a
        // region of 200 leave room to scroll.
        var grid = Child("grid", new Vector2(0f, 75f), view.Transform).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellHeight = 50f;
        for (var i = 0; i < 10; i++)
            Button("item" + i, Vector2.Zero, 180, 48, grid.Transform);
        Step(2);
        Assert.Equal(-450f, grid.Transform.GetChild(9).LocalPosition.Y);
        var start = view.Transform.LocalPosition;
        var startClip = panel.clipOffset;

        // Drag down past the top: the content follows at half speed out there.
        Press(new Vector2(0f, 5f));
        MoveTo(new Vector2(0f, -20f));
        MoveTo(new Vector2(0f, -120f));
        var dragged = view.Transform.LocalPosition - start;
        Assert.True(dragged.Y < -40f, $"moved {dragged.Y}");
        Assert.Equal(0f, dragged.X);
        // Equal and opposite movement keeps the clip window fixed on screen while the content
        // slides beneath it.
        Assert.Equal(-dragged.Y, panel.clipOffset.Y - startClip.Y, 3);
        Release();
        // Gives the spring 2.4 s to settle.
        Step(120);
        Assert.Equal(start.Y, view.Transform.LocalPosition.Y, 1);

        // Dragging up within the content stays where it is let go.
        Press(new Vector2(0f, 5f));
        MoveTo(new Vector2(0f, 20f));
        MoveTo(new Vector2(0f, 120f));
        Release();
        Step(60);
        Assert.True(view.Transform.LocalPosition.Y > start.Y + 50f);
    }
}
