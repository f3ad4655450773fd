/*
 * Drives the login view from one Lua chunk and checks from C# that every change reached the real
 * widgets. The chunk opens the view, sets text, sprite, input value and handlers, clones a list
 * item and starts a fade. The C# side then steps the game, reads the widgets back and fires the
 * handlers, whose effects it reads from Lua globals.
 */
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The toolkit as the scripts reach it through the generated bindings, on the sample's login view.</summary>
public sealed class ScriptToolkitTests : ViewTest
{
    private object? Run(string chunk) => Lua.Lua!.DoString(chunk);

    [Fact]
    public void Scripts_set_labels_sprites_fields_and_handlers_and_read_them_back()
    {
        // The names view, printed, clicks and presses are deliberately global: the later Run calls
        // are separate chunks and could not see locals of this one.
        Run("""
            local views = CMonUIManager.GetInstance()
            view = views:CreateUISync('ui_login', 'ui_login', '', '')
            local label = views:GetComp('ui_title', 'ui_login', 'UILabel')
            label.text = '[ffd000]Keel[-] 世界'
            label.fontSize = 40
            printed = label.printedSize.x
            local item = views:GetGO('ui_server_item', 'ui_login')
            local copy = GameObject.Instantiate(item, item.Transform.Parent, false)
            copy:SetActive(true)
            copy:GetComponent('UISprite').spriteName = 'item_selected'
            views:GetComp('ui_server_grid', 'ui_login', 'UIGrid'):Reposition()
            clicks = 0
            views:GetComp('ui_btn_enter', 'ui_login', 'UIButton'):SetOnClick(function() clicks = clicks + 1 end)
            presses = {}
            UIEventListener.Get(copy).onPress = function(go, down) presses[#presses + 1] = tostring(down) end
            views:GetComp('ui_account', 'ui_login', 'UIInput').value = 'hero'
            TweenAlpha.Begin(views:GetGO('ui_frame', 'ui_login'), 0.5, 0.25)
            """);
        // 40 steps of 0.02 make 0.8 seconds, enough for the 0.5 second fade to end on 0.25.
        for (var i = 0; i < 40; i++) Game.Step(0.02f);
        var views = CMonUIManager.GetInstance();
        var title = (UILabel)views.GetComp("ui_title", "ui_login", "UILabel")!;
        Assert.Equal("[ffd000]Keel[-] 世界", title.text);
        // The size was read in Lua right after the text and font size were set, before any frame
        // ran, so it must already be up to date there.
        Assert.Equal(Convert.ToDouble(Run("return printed")), title.printedSize.X, 3);
        Assert.Equal(0.25f, ((UISprite)views.GetComp("ui_frame", "ui_login", "UISprite")!).alpha, 3);
        Assert.Equal("hero", ((UIInput)views.GetComp("ui_account", "ui_login", "UIInput")!).value);

        var button = (UIButton)views.GetComp("ui_btn_enter", "ui_login", "UIButton")!;
        // Calling the handler directly leaves pointer input and hit testing out of the check.
        button.OnClick();
        Assert.Equal(1, Convert.ToInt32(Run("return clicks")));
        // The clone was parented beside its template, which is child 0, so the clone is child 1.
        var copy = views.GetGO("ui_server_item", "ui_login")!.Transform.Parent!.GetChild(1).GameObject;
        Assert.Equal("item_selected", copy.GetComponent<UISprite>()!.spriteName);
        copy.GetComponent<UIEventListener>()!.OnPress(true);
        copy.GetComponent<UIEventListener>()!.OnPress(false);
        Assert.Equal("true,false", Run("return table.concat(presses, ',')"));
    }
}
