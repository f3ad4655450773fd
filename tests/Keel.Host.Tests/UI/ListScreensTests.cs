using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The sample game's role choice and bag, run from their own scripts on the real views.</summary>
public sealed class ListScreensTests() : SampleScreenTest("ui/role_choice.lua", "ui/bag.lua")
{
    private CMonUIManager Views => CMonUIManager.GetInstance();

    private string Centred() => (string)Run("return RoleChoice.Centred().name")!;

    /// <summary>Screen pixels of a design point; the test screen is the design size.</summary>
    private static Vector2 Screen(float x, float y) => new(640f + x, 360f + y);

    [Fact]
    public void The_role_carousel_turns_by_arrow_and_drag_and_hands_the_centred_role_over()
    {
        Run("""
            RoleChoice = require('game.ui.role_choice')
            RoleChoice.Show({
              { id = 11, name = '艾琳', job = '法师', level = 12 },
              { id = 12, name = '布兰', job = '战士', level = 30 },
              { id = 13, name = '凯', job = '弓手', level = 7 },
            }, function(role) chosen = role.id end)
            for i = 1, 3 do
              local card = CMonUIManager.GetInstance():GetGO('ui_role_carousel', 'ui_role_choice').Transform:Find('role_' .. i).GameObject
              card:GetComponent('CMyQivaEnhanceItem').eventID = 'ROLE_CENTRED'
              card:GetComponent('CMyQivaEnhanceItem').targetKey = 'key' .. i
            end
            """);
        Frames(2);
        var carousel = (CEnhanceScrollView)Views.GetComp("ui_role_carousel", "ui_role_choice", "CEnhanceScrollView")!;
        Assert.Equal(3, carousel.Items.Count);
        Assert.Equal("艾琳", Centred());
        var first = carousel.Items[0];
        Assert.Equal("等级 12", first.Transform.FindDeep("ui_role_level")!.GameObject.GetComponent<UILabel>()!.text);
        Assert.Equal("icon_magic", first.Transform.FindDeep("ui_role_icon")!.GameObject.GetComponent<UISprite>()!.spriteName);
        Assert.Equal(0f, first.Transform.LocalPosition.X, 2);
        Assert.True(first.Transform.LocalScale.X > carousel.Items[1].Transform.LocalScale.X + 0.3f);

        ((UIButton)Views.GetComp("ui_role_right", "ui_role_choice", "UIButton")!).OnClick();
        Frames(12);
        Assert.Equal("布兰", Centred());
        Assert.Equal(0f, carousel.Items[1].Transform.LocalPosition.X, 2);
        Assert.Equal(["ROLE_CENTRED=role_2|key2|role_2"], Events());

        // A swipe to the left across the drag strip brings the next card in.
        Device.TouchAt(Screen(100f, 0f));
        Frames(1);
        for (var x = 60f; x >= -180f; x -= 40f)
        {
            Device.TouchAt(Screen(x, 0f));
            Frames(1);
        }
        Device.Lift();
        Frames(14);
        Assert.Equal("凯", Centred());
        Assert.Equal(0f, carousel.Items[2].Transform.LocalPosition.X, 1);

        // The arrow keys turn it too: right goes round to the first role, left comes back.
        Tap(KeyCode.RightArrow);
        Frames(10);
        Assert.Equal("艾琳", Centred());
        Tap(KeyCode.LeftArrow);
        Frames(10);
        Assert.Equal("凯", Centred());

        Device.Press(KeyCode.Return);
        Frames(1);
        Assert.Equal(13, Convert.ToInt32(Run("return chosen")));
        Assert.Null(Views.GetGO("ui_role_choice", "ui_role_choice"));
    }

    [Fact]
    public void The_bag_opens_with_its_key_and_shows_every_item_once_as_it_scrolls()
    {
        Run("Bag = require('game.ui.bag'); Bag.Start()");
        var window = Views.GetGO("ui_bag_win", "ui_bag")!;
        Assert.False(window.ActiveSelf);
        Tap(KeyCode.B);
        Assert.True(window.ActiveSelf);
        var list = (UIWrapContent)Views.GetComp("ui_bag_content", "ui_bag", "UIWrapContent")!;
        var scroll = (UIScrollView)Views.GetComp("ui_bag_list", "ui_bag", "UIScrollView")!;
        Assert.Equal(9, list.Children.Count);
        Assert.All(list.Children, row => Assert.Equal(8, row.ChildCount));

        // Scroll row by row to the end: every one of the 63 rows is filled once it comes into view.
        var seen = new HashSet<int>();
        for (var step = 0; step < 63 * 72 / 36 + 10; step++)
        {
            scroll.MoveRelative(new Vector3(0f, 36f, 0f));
            Frames(1);
            foreach (var row in list.Children)
                if (row.GameObject.ActiveSelf) seen.Add(list.getRealIndex(row.LocalPosition));
        }
        Assert.Equal(Enumerable.Range(0, 63), seen.Order());
        var last = list.Children.First(r => list.getRealIndex(r.LocalPosition) == 62);
        Assert.Equal(4, Enumerable.Range(0, 8).Count(c => last.GetChild(c).GameObject.ActiveSelf));
        Assert.Equal(list.Children.Count, list.Transform.ChildCount);

        // Let go past the end: the list springs back to its last rows.
        scroll.onDragFinished!();
        Frames(90);
        Assert.Equal(list.getMaxSpringPos().Y, scroll.Transform.LocalPosition.Y, 0);

        // The wheel past the start: the list comes back by itself.
        for (var i = 0; i < 200; i++) scroll.OnScroll(1f);
        Assert.True(list.couldSpringForward());
        Frames(120);
        Assert.Equal(list.getMinSpringPos().Y, scroll.Transform.LocalPosition.Y, 0);

        ((UIButton)Views.GetComp("ui_bag_btn", "ui_bag", "UIButton")!).OnClick();
        Assert.False(window.ActiveSelf);
    }
}
