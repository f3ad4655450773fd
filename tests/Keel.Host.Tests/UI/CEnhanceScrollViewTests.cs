/*
 * Checks the carousel's layout, taps, buttons, drags, scaling and reset. Carousel builds the view,
 * adds items as its children and steps one frame before a test reads them. A tap, a button or the
 * end of a drag starts a glide of 0.2 s, during which CanChangeItem is false and further taps are
 * ignored. With frames of 0.02 s, 11 frames carry a glide past its end.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The carousel on items made in code: a straight x curve from -1 to 1, 100 pixels between items, no offsets.</summary>
public sealed class CEnhanceScrollViewTests : HostStateTest
{
    private const float Frame = 0.02f;

    private CEnhanceScrollView Carousel(int count, int startCenterIndex = 0)
    {
        var root = UIRoot.FindOrCreate(Layers.UI);
        var go = new GameObject("carousel") { Layer = Layers.UI };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var view = go.AddComponent<CEnhanceScrollView>();
        view.cellWidth = 50f;
        view.xPositionOffSetValue = 0f;
        view.yFixedPositionValue = 0f;
        view.startCenterIndex = startCenterIndex;
        view.scaleRate(1, 1, 1);
        // With no items the view is returned before its first frame, so a test can change curves
        // and flags before adding items itself.
        if (count == 0) return view;
        AddItems(view, count);
        Game.Step(Frame);
        return view;
    }

    private static void AddItems(CEnhanceScrollView view, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = new GameObject("role_" + i) { Layer = Layers.UI };
            item.Transform.SetParent(view.Transform, worldPositionStays: false);
            item.AddComponent<UISprite>().SetDimensions(80, 120);
            item.AddComponent<CapsuleCollider>().Radius = 40f;
            item.AddComponent<CMyQivaEnhanceItem>();
        }
    }

    private static float X(CEnhanceItem item) => item.Transform.LocalPosition.X;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) Game.Step(Frame);
    }

    /// <summary>
    /// An item's offset is the spacing times its distance from item count / 2 in whole numbers, and
    /// the spacing is 1 / count. For four items the zero offset falls on item 2, since 4 / 2 = 2,
    /// although CenterIndex is 1; for odd counts the two agree.
    /// </summary>
    [Theory]
    [InlineData(5, 0.2f, 2, new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f })]
    [InlineData(3, 0.3333f, 1, new[] { -0.3333f, 0f, 0.3333f })]
    [InlineData(4, 0.25f, 1, new[] { -0.5f, -0.25f, 0f, 0.25f })]
    public void Items_are_spaced_in_curve_time_around_the_middle(int count, float spacing, int middle, float[] offsets)
    {
        var view = Carousel(count, startCenterIndex: 2);
        Assert.Equal(spacing, view.ItemSpacing, 4);
        Assert.Equal(middle, view.CenterIndex);
        for (var i = 0; i < count; i++) Assert.Equal(offsets[i], view.Items[i].CenterOffSet, 4);
        // The start item sits in the middle, lit; the others are grey, and the ranks follow x.
        var centre = view.Items[2];
        Assert.Same(centre, view.curCenterItem);
        Assert.Equal(0f, X(centre), 3);
        Assert.Equal(Color.White, centre.mWidget!.color);
        Assert.Equal(0.5f, view.Items[0].mWidget!.color.R, 3);
        // Sorting by x gives the expected rank, so RealIndex must run from 0 at the far left
        // upwards, whatever the order of creation.
        var ranked = view.Items.OrderBy(X).ToList();
        for (var i = 0; i < count; i++) Assert.Equal(i, ranked[i].RealIndex);
    }

    /// <summary>
    /// Index 7 does not exist among five items, so the view writes 2, the middle, back into
    /// startCenterIndex and starts there.
    /// </summary>
    [Fact]
    public void A_start_index_out_of_range_falls_back_to_the_middle_with_a_log_line()
    {
        var view = Carousel(5, startCenterIndex: 7);
        Assert.Equal(2, view.startCenterIndex);
        Assert.Same(view.Items[2], view.curCenterItem);
        Assert.Contains(LogLines, l => l.Text == "## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##");
        // No camera control here: no drag input either, and it says so.
        Assert.Contains(LogLines, l => l.Text == "## Source Camera for drag scroll view is null ##");
    }

    [Fact]
    public void A_tapped_item_glides_to_the_middle_and_taps_on_the_centre_or_during_a_glide_do_nothing()
    {
        var view = Carousel(5, startCenterIndex: 2);
        var right = view.Items[3];
        Assert.Equal(100f, X(right), 2);

        // The tap on the item already in the middle starts no glide, so the view stays ready for
        // input.
        view.Items[2].OnClickEnhanceItem();
        Assert.True(view.CanChangeItem);

        right.OnClickEnhanceItem();
        Assert.False(view.CanChangeItem);
        // The value jumps to its goal at the tap, one spacing of 0.2 below the starting 0.5; only
        // the items' positions take time to follow.
        Assert.Equal(0.5f - 0.2f, view.curHorizontalValue, 4);
        Frames(5);
        // Half way after 0.1 s of the 0.2 s glide.
        Assert.Equal(50f, X(right), 1);
        // This tap comes halfway through the glide and must change nothing: the centre item stays
        // the one tapped first.
        view.Items[0].OnClickEnhanceItem();
        Assert.Same(right, view.curCenterItem);
        Frames(6);
        Assert.Equal(0f, X(right), 2);
        Assert.True(view.CanChangeItem);
        Assert.Equal(Color.White, right.mWidget!.color);
        Assert.Equal(0.5f, view.Items[2].mWidget!.color.R, 3);

        // An item left of the centre comes round from the left: two steps back.
        view.Items[1].OnClickEnhanceItem();
        Frames(11);
        Assert.Same(view.Items[1], view.curCenterItem);
        Assert.Equal(0f, X(view.Items[1]), 2);
        Assert.Equal(-100f, X(view.Items[0]), 2);
    }

    /// <summary>
    /// The ring is closed: right of item 4 comes item 0, and left of item 0 comes item 4.
    /// </summary>
    [Fact]
    public void The_buttons_step_round_the_ring()
    {
        var view = Carousel(5, startCenterIndex: 4);
        view.OnBtnRightClick();
        // The second click falls into the glide started by the first and is dropped. If it
        // counted, item 1 would end in the middle.
        view.OnBtnRightClick();
        Frames(11);
        Assert.Same(view.Items[0], view.curCenterItem);
        Assert.Equal(0f, X(view.Items[0]), 2);
        Assert.Equal(-100f, X(view.Items[4]), 2);

        view.OnBtnLeftClick();
        Frames(11);
        Assert.Same(view.Items[4], view.curCenterItem);
        Assert.Equal(0f, X(view.Items[4]), 2);
    }

    [Fact]
    public void A_drag_moves_by_its_pixels_times_the_factor_and_the_release_glides_to_the_nearest_item()
    {
        var view = Carousel(5, startCenterIndex: 2);
        var start = view.curHorizontalValue;
        // Only the horizontal part of a drag counts, so a purely vertical move leaves the value
        // alone, and so does one that is not a number.
        view.OnDragEnhanceViewMove(new Vector2(0f, 30f));
        view.OnDragEnhanceViewMove(new Vector2(float.NaN, 0f));
        Assert.Equal(start, view.curHorizontalValue);

        view.OnDragEnhanceViewMove(new Vector2(-100f, 0f));
        // One pixel is worth 0.001, so -100 pixels take off 0.1. With five items a spacing of 0.2
        // is 100 pixels on screen, so the items move by half the drag, 50 pixels.
        Assert.Equal(start - 0.1f, view.curHorizontalValue, 4);
        Assert.Equal(-50f, X(view.Items[2]), 2);
        view.OnDragEnhanceViewMove(new Vector2(-40f, 0f));
        Assert.Equal(-70f, X(view.Items[2]), 2);

        view.OnDragEnhanceViewEnd();
        // After -70 pixels item 2 stands at -70 and item 3 at 100 - 70 = 30, so item 3 is nearer
        // to the middle and wins.
        Assert.Same(view.Items[3], view.curCenterItem);
        // Nine frames are 0.18 s, just short of the glide's end; two more make 0.22 s, just past
        // it.
        Frames(9);
        Assert.False(view.CanChangeItem);
        Frames(2);
        Assert.True(view.CanChangeItem);
        Assert.Equal(0f, X(view.Items[3]), 2);
        Assert.Equal(0.3f, view.curHorizontalValue, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Side_items_shrink_and_their_colliders_keep_their_size_unless_they_scale_with_them(bool scaleCollider)
    {
        var view = Carousel(0, startCenterIndex: 1);
        // The curve is two straight lines, from 0.5 up to 1 in the middle and back. An item a
        // third of the curve away from the middle gets about 1 - 0.333 = 0.667.
        view.scaleCurve = new KeyframeCurve(new Keyframe(0f, 0.5f, 1f, 1f), new Keyframe(0.5f, 1f, 1f, -1f), new Keyframe(1f, 0.5f, -1f, -1f));
        view.scaleCollider = scaleCollider;
        AddItems(view, 3);
        view.scaleRate(1, 2, 1);
        Game.Step(Frame);
        var side = view.Items[2];
        var scale = side.Transform.LocalScale.X;
        Assert.InRange(scale, 0.6f, 0.9f);
        // The middle item takes the 2 passed to scaleRate, while the side item above keeps its
        // plain curve value.
        Assert.Equal(2f, view.Items[1].Transform.LocalScale.X, 3);
        // A collider that must keep its size is divided by the item's scale: 40 / 0.667 is a
        // radius of about 60, which shrinks back to 40 on screen. One that scales with its item
        // keeps 40 as its own radius.
        Assert.Equal(scaleCollider ? 40f : 40f / scale, side.GetComponent<CapsuleCollider>()!.Radius, 3);
    }

    [Fact]
    public void Rest_centres_the_start_item_at_once()
    {
        var view = Carousel(5, startCenterIndex: 1);
        view.OnBtnRightClick();
        Frames(11);
        Assert.Same(view.Items[2], view.curCenterItem);
        // No frame is stepped after OnRest, so position and colours must be right at once, without
        // a glide.
        view.OnRest();
        Assert.Same(view.Items[1], view.curCenterItem);
        Assert.Equal(0f, X(view.Items[1]), 2);
        Assert.Equal(Color.White, view.Items[1].mWidget!.color);
        Assert.Equal(0.5f, view.Items[2].mWidget!.color.R, 3);
    }
}
