/*
 * Checks a grid that clones a template into numbered cells laid out in rows, and in pages side by
 * side when a page size is set. Grid fixes the measurements, so neighbouring cells are 64 + 8 = 72
 * apart both ways, starting from (-100, 50). A test sets size and then calls initData to build the
 * cells, or checkItem to adjust their number.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

public sealed class CMonGridTests : HostStateTest
{
    private static CMonGrid Grid(GameObject? template)
    {
        var grid = new GameObject("grid").AddComponent<CMonGrid>();
        grid.itemPrefab = template;
        grid.itemWidth = 64;
        grid.itemHeight = 64;
        grid.spaceRow = 8;
        grid.spaceColumn = 8;
        grid.baseX = -100;
        grid.baseY = 50;
        return grid;
    }

    private static GameObject Template()
    {
        var template = new GameObject("cell");
        template.AddComponent<UIButton>();
        // The template is off, yet its clones must come out active, which a test below checks.
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// A pagesOff of -1 turns paging off. Index 24 with 20 to a page is cell 4 of page 1: x = 5 *
    /// 72 + 4 * 72, row 0. Index 12 without pages is row 2, column 2.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 5 * 72, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(7, 0, 2 * 72, 72)]
    [InlineData(24, 0, 5 * 72 + 4 * 72, 0)]
    [InlineData(7, -1, 2 * 72, 72)]
    [InlineData(12, -1, 2 * 72, 2 * 72)]
    public void Items_fill_rows_and_then_pages_to_the_right(int index, int pagesOff, int x, int down)
    {
        var grid = Grid(Template());
        grid.lineCount = 5;
        grid.onePage = pagesOff < 0 ? 0 : 20;
        grid.size = 25;
        grid.initData();
        Assert.Equal(25, grid.lstItems.Count);
        Assert.Equal(new Vector3(-100 + x, 50 - down, 0f), grid.lstItems[index].Transform.LocalPosition);
    }

    [Fact]
    public void Items_are_named_and_keyed_by_position_and_sized_to_the_wanted_count()
    {
        var grid = Grid(Template());
        grid.size = 3;
        grid.initData();
        Assert.Equal(["cell_1", "cell_2", "cell_3"], grid.lstItems.Select(i => i.Name));
        // The button's key equals the cell's name, counted from 1, so index 1 is "cell_2".
        Assert.Equal("cell_2", grid.lstItems[1].GetComponent<UIButton>()!.key);
        Assert.All(grid.lstItems, i => Assert.True(i.ActiveSelf));
        Assert.All(grid.lstItems, i => Assert.Same(grid.Transform, i.Transform.Parent));

        grid.size = 1;
        grid.checkItem();
        // A frame passes before the children are counted, as a destroyed object may stay in the
        // hierarchy until then.
        Game.Step(0.02f);
        Assert.Single(grid.lstItems);
        Assert.Equal(1, grid.Transform.ChildCount);
        grid.size = 4;
        grid.checkItem();
        // Growing again fills up behind the surviving cell, so the numbering has no gap or repeat.
        Assert.Equal(["cell_1", "cell_2", "cell_3", "cell_4"], grid.lstItems.Select(i => i.Name));
    }

    /// <summary>
    /// A missing template must be reported in the log and must not throw.
    /// </summary>
    [Fact]
    public void A_grid_without_a_template_logs_an_error_and_adds_nothing()
    {
        var grid = Grid(null);
        grid.addItem(3);
        Assert.Empty(grid.lstItems);
        Assert.Contains(LogLines, l => l.Kind == LogKind.Error && l.Text.Contains("no item template", StringComparison.Ordinal));
    }
}
