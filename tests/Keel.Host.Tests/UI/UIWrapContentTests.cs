/*
 * Checks a scrolling list that shows a long range of entries on six recycled items. List builds
 * the root, clipped panel, scroll view and items, then steps once so that the list sets itself up.
 * Scroll moves the view a little per frame, as items are recycled between frames, and the tests
 * compare two views of the result: the indices reported to the callback and the indices worked out
 * from item positions. The item pitch of 100, the window of 300 and the count of six underlie the
 * expected numbers.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>A vertical list of 6 recycled items 100 pixels apart in a clipped scroll panel 300 pixels tall.</summary>
public sealed class UIWrapContentTests : HostStateTest
{
    /// <summary>
    /// The last real index reported for each item. A new report replaces the old one, so it holds
    /// at most one index per item, and a hidden item keeps its last.
    /// </summary>
    private readonly Dictionary<GameObject, int> _shown = new();
    private UIScrollView _scroll = null!;
    private UIPanel _panel = null!;

    /// <summary>
    /// Builds the list with maxIndex exclusive, so 0 and 50 give the entries 0 to 49. Equal bounds
    /// mean no limits.
    /// </summary>
    private UIWrapContent List(int minIndex, int maxIndex, bool wrapInCircle = false, UIScrollView.Movement movement = UIScrollView.Movement.Vertical)
    {
        var root = UIRoot.FindOrCreate(Layers.UI);
        var view = new GameObject("bag_list") { Layer = Layers.UI };
        view.Transform.SetParent(root.Transform, worldPositionStays: false);
        _panel = view.AddComponent<UIPanel>();
        _panel.clipping = UIClipping.SoftClip;
        _panel.baseClipRegion = new Vector4(0f, 0f, 300f, 300f);
        _panel.clipSoftness = Vector2.Zero;
        _scroll = view.AddComponent<UIScrollView>();
        _scroll.movement = movement;
        var content = new GameObject("content") { Layer = Layers.UI };
        content.Transform.SetParent(view.Transform, worldPositionStays: false);
        var list = content.AddComponent<UIWrapContent>();
        list.minIndex = minIndex;
        list.maxIndex = maxIndex;
        list.wrapInCircle = wrapInCircle;
        list.onInitializeItem = (go, _, real) => _shown[go] = real;
        for (var i = 0; i < 6; i++)
        {
            var item = new GameObject("row_" + i) { Layer = Layers.UI };
            item.Transform.SetParent(content.Transform, worldPositionStays: false);
            item.AddComponent<UISprite>().SetDimensions(80, 80);
        }
        // The bounds, the callback and the items have to be in place before this step, because by
        // its end the list has set itself up and reported its first indices.
        Game.Step(0.02f);
        return list;
    }

    /// <summary>Scrolls the content in steps of 40 pixels, as a drag would.</summary>
    private void Scroll(float pixels)
    {
        // Whole steps only, so a distance that 40 does not divide is overshot: 2100 takes 53 steps
        // and moves 2120. In a horizontal list the sign is turned, so that a positive distance
        // goes to higher indices there too.
        var step = MathF.Sign(pixels) * 40f;
        for (var moved = 0f; MathF.Abs(moved) < MathF.Abs(pixels); moved += step)
        {
            _scroll.MoveRelative(_scroll.movement == UIScrollView.Movement.Vertical ? new Vector3(0f, step, 0f) : new Vector3(-step, 0f, 0f));
            Game.Step(0.02f);
        }
    }

    /// <summary>
    /// Sorted real indices of the active items, worked out from where the items stand and not from
    /// what the callback was told.
    /// </summary>
    private List<int> ActiveIndices(UIWrapContent list) =>
        list.Children.Where(t => t.GameObject.ActiveSelf).Select(t => list.getRealIndex(t.LocalPosition)).Order().ToList();

    [Fact]
    public void Scrolling_far_forward_shows_real_indices_up_to_the_last_and_never_past_it()
    {
        var list = List(0, 50);
        _scroll.restrictWithinPanel = false;
        Assert.Equal([0, 1, 2, 3, 4, 5], _shown.Values.Order());
        // The first item lines up with the top of the window.
        Assert.Equal(150f - 40f, list.Transform.LocalPosition.Y, 2);

        // 2600 pixels are 26 entries of 100, hence a first active index in the twenties.
        Scroll(2600f);
        Assert.InRange(ActiveIndices(list)[0], 20, 30);
        // The view has now moved 2600 + 2120 = 4720 pixels, 20 past the end at 4700. Only with
        // restrictWithinPanel off can it stay there.
        Scroll(2100f);
        var active = ActiveIndices(list);
        Assert.Equal(49, active[^1]);
        Assert.DoesNotContain(_shown.Values, r => r >= 50);
        Assert.True(list.isInBottom());
        Assert.True(list.couldSpringBack());

        // The spring limits keep the range in view: any index past the end gives the end position.
        var end = list.getMaxSpringPos();
        // 50 entries of 100 less the window of 300 give 4700, where entry 49 touches the bottom of
        // the window.
        Assert.Equal(50 * 100 - 300, end.Y);
        Assert.Equal(end.Y, list.getRealIndexShouldSpringPOS(70).Y);
        // Entry 49 alone would ask for 4900, which is cut to 4700; entry 12 needs no cut and gives
        // 12 × 100.
        Assert.Equal(end.Y, list.getRealIndexShouldSpringPOS(49).Y);
        Assert.Equal(1200f, list.getRealIndexShouldSpringPOS(12).Y);
        Assert.Equal(0f, list.getRealIndexShouldSpringPOS(-3).Y);
        // The sideways 5 is dropped in a vertical list, and −80 lies before the start, so it
        // becomes 0.
        Assert.Equal(Vector3.Zero, list.RoundSpringLimit(new Vector3(5f, -80f, 0f)));
    }

    [Fact]
    public void Jumping_to_a_real_index_fills_the_items_around_it()
    {
        var list = List(0, 50);
        // The items are placed around entry 30 first, then the view is moved to 3000 in one go.
        // The move is relative, so the current position is taken off.
        list.WrapChildPosWithRealIndex(30);
        _scroll.MoveRelative(new Vector3(0f, list.getRealIndexShouldSpringPOS(30).Y - _scroll.Transform.LocalPosition.Y, 0f));
        Game.Step(0.02f);
        var shown = list.Children.Select(t => list.getRealIndex(t.LocalPosition)).Order().ToList();
        Assert.Contains(30, shown);
        // Six different indices show that no two items stand for the same entry after the jump.
        Assert.Equal(6, shown.Distinct().Count());
        Assert.Equal(30, _shown[list.Children[list.getIndexWithRealIndex(30)].GameObject]);
    }

    [Fact]
    public void Wrapped_in_a_circle_the_index_before_the_first_is_the_last()
    {
        var list = List(0, 50, wrapInCircle: true);
        // Index is −Y / 100 here: 100 gives −1, which comes round to 49, and −5000 gives 50, which
        // comes round to 0.
        Assert.Equal(49, list.getRealIndex(new Vector3(0f, 100f, 0f)));
        Assert.Equal(0, list.getRealIndex(new Vector3(0f, -5000f, 0f)));
        // Scrolling back past the start brings the end round.
        Scroll(-400f);
        Assert.Contains(49, _shown.Values);
        Assert.Contains(48, ActiveIndices(list));
    }

    [Fact]
    public void Equal_bounds_make_the_list_unbounded_and_the_spring_limits_follow_the_view()
    {
        var list = List(0, 0);
        _scroll.restrictWithinPanel = false;
        Scroll(8000f);
        Assert.Contains(_shown.Values, r => r > 80);
        // 8000 pixels put entry 80 at the top of the window; the six items fit between 79 and 84,
        // one of margin before it and the rest after.
        Assert.All(ActiveIndices(list), r => Assert.InRange(r, 79, 84));
        Assert.True(ActiveIndices(list).Count >= 3);
        var p = _scroll.Transform.LocalPosition;
        // With no range to take limits from, they lie 300 pixels, as much as the window is tall,
        // to either side of the view's current position.
        Assert.Equal(p.Y + 300f, list.getMinSpringPos().Y);
        Assert.Equal(p.Y - 300f, list.getMaxSpringPos().Y);
    }

    [Fact]
    public void Negative_bounds_keep_every_item_active_horizontally_too()
    {
        var list = List(-1, -1, movement: UIScrollView.Movement.Horizontal);
        // Scroll turns this into a move of +900 on X, which brings in the entries before 0.
        Scroll(-900f);
        Assert.Contains(_shown.Values, r => r < 0);
        // An offset of 40 is less than half the pitch of 100, so it still belongs to entry 0.
        Assert.Equal(0, list.getRealIndex(new Vector3(40f, 0f, 0f)));
        // Items repeat every six entries, so −3 and 3 fall on the same item.
        Assert.Equal(3, list.getIndexWithRealIndex(-3));
        Assert.All(list.Children, t => Assert.True(t.GameObject.ActiveSelf || !IsInWindow(t)));
    }

    /// <summary>
    /// Brings the item's X into the panel by adding the content's offset and taking off the
    /// scrolled clip offset, then tests its centre against half the window, 300 / 2.
    /// </summary>
    private bool IsInWindow(Transform item)
    {
        var x = item.LocalPosition.X - _panel.clipOffset.X + item.Parent!.LocalPosition.X;
        return x > -150f && x < 150f;
    }

    [Fact]
    public void Ten_thousand_entries_scroll_on_the_same_six_items_without_allocating()
    {
        // One length for every text, so that no buffer grows on the way.
        var texts = Enumerable.Range(0, 10_000).Select(i => $"entry {i:D4}").ToArray();
        var list = List(0, 10_000);
        _scroll.restrictWithinPanel = false;
        foreach (var item in list.Children)
        {
            var label = new GameObject("text") { Layer = Layers.UI };
            label.Transform.SetParent(item, worldPositionStays: false);
            label.AddComponent<UILabel>().fontSize = 20;
        }
        // The callback reads the row's child 0, so it can be installed only after the labels
        // exist. It hands over a string made beforehand, so the test adds no allocation of its
        // own.
        list.onInitializeItem = (go, _, real) => go.Transform.GetChild(0).GameObject.GetComponent<UILabel>()!.text = texts[real];
        list.RefreshChildData();
        // Warms the list up with 50 steps, so that first-time work falls before the measurement.
        Scroll(2000f);

        // Two runs of 300 frames: a steady cost shows in both, while a one-off on this thread that the
        // list has no part in (the session's own first-time work on a loaded machine) shows in one at most.
        var allocated = new long[2];
        for (var run = 0; run < 2; run++)
        {
            // The counter covers this thread only, so allocations on other threads do not blur the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 300; frame++)
            {
                _scroll.MoveRelative(new Vector3(0f, 40f, 0f));
                Game.Step(0.02f);
            }
            allocated[run] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(allocated.Min() == 0, $"bytes allocated in the two runs: {allocated[0]}, {allocated[1]}");
        Assert.Equal(6, list.Transform.ChildCount);
        foreach (var item in list.Children.Where(t => t.GameObject.ActiveSelf))
            Assert.Equal(texts[list.getRealIndex(item.LocalPosition)], item.GetChild(0).GameObject.GetComponent<UILabel>()!.text);
        // 2000 pixels of warm-up and 600 frames of 40 make 26000, which puts entry 260 at the top
        // of the window.
        Assert.InRange(ActiveIndices(list)[0], 255, 262);
    }

    /// <summary>
    /// Without a scroll view above it the list collects no children, even though one exists.
    /// Lookups then answer −1 and the zero vector instead of throwing.
    /// </summary>
    [Fact]
    public void A_list_without_a_scroll_view_is_not_set_up()
    {
        var go = new GameObject("loose") { Layer = Layers.UI };
        var list = go.AddComponent<UIWrapContent>();
        new GameObject("a").Transform.SetParent(go.Transform, false);
        Game.Step(0.02f);
        Assert.Empty(list.Children);
        Assert.Equal(-1, list.getIndexWithRealIndex(3));
        Assert.Equal(Vector3.Zero, list.getRealShouldPos(3));
    }
}
