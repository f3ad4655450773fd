/*
 * Exercises the loading view and the login manager's windows through their singletons, then
 * inspects the resulting widgets by view and widget name. The constructor removes both singletons,
 * and since xUnit builds a new instance for each test, no progress or open window carries over
 * from the one before. Buttons are pressed by calling OnClick directly, and frames are stepped by
 * hand where a label or a destroyed view needs time to catch up.
 */
using Keel.Engine;
using Keel.Host.Patch;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The host's own screens on the real views: the loading view, the one-button alert, the script error window and the start-up screen.</summary>
public sealed class LoginScreensTests : ViewTest
{
    public LoginScreensTests()
    {
        CLoadSlider.RemoveInstance();
        CLoginManager.RemoveInstance();
    }

    private CMonUIManager Views => CMonUIManager.GetInstance();

    [Fact]
    public void The_loading_view_shows_progress_that_never_goes_back_and_closes_cleanly()
    {
        var slider = CLoadSlider.Instance();
        slider.CreateLoadSliderUI(true);
        var view = Views.GetGO(CLoadSlider.m_uiName, CLoadSlider.m_uiName)!;
        Assert.Same(Control.uiMask!.Transform, view.Transform.Parent);
        var label = Views.GetComp("ui_loadLb", CLoadSlider.m_uiName, "UILabel") as UILabel;
        var bar = view.GetComponentInChildren<UIProgressBar>()!;

        slider.UpdateProgress(5, 10, 1);
        // 3 of 10 is less than the 5 of 10 already shown, so progress has to stay at 0.5.
        slider.UpdateProgress(3, 10, 1);
        // The bar and the label are read only after a frame has run.
        Game.Step(0.02f);
        Assert.Equal(0.5f, slider.Progress);
        Assert.Equal(0.5f, bar.value);
        Assert.Equal("50.00%", label!.text);
        // 30 of 10 would be 3, but progress stops at 1.
        slider.UpdateProgress(30, 10, 1);
        Assert.Equal(1f, slider.Progress);
        // A total of zero must leave the value alone instead of spoiling it with a division.
        slider.UpdateProgress(1, 0, 1);
        Assert.Equal(1f, slider.Progress);

        slider.SetTextTips("Game files downloading [1/3] (0.52/2.5M)");
        Assert.Equal("Game files downloading [1/3] (0.52/2.5M)", ((UILabel)Views.GetComp("ui_lbTips", CLoadSlider.m_uiName, "UILabel")!).text);
        Assert.True(view.Transform.FindDeep("ui_slider")!.GameObject.ActiveSelf);

        slider.CloseLoadSliderUI();
        Assert.Null(Views.GetGO(CLoadSlider.m_uiName, CLoadSlider.m_uiName));
        // Opening the view again starts progress afresh: 2 of 10 gives 0.2 even though it stood at
        // 1 before the close. Passing false also leaves the ui_slider object inactive.
        slider.CreateLoadSliderUI(false);
        slider.UpdateProgress(2, 10, 1);
        Assert.Equal(0.2f, slider.Progress, 4);
        Assert.False(Views.GetGO(CLoadSlider.m_uiName, CLoadSlider.m_uiName)!.Transform.FindDeep("ui_slider")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_alert_shows_once_when_asked_twice_and_its_button_closes_it_before_its_action()
    {
        var login = CLoginManager.GetInstance();
        var pressed = new List<bool>();
        // The action notes whether the alert is already gone when it runs, so true in the list
        // proves that the close came first.
        login.ShowAlertUI("发现新版本", "前往下载", () => pressed.Add(Views.GetGO(CLoginManager.AlertView, CLoginManager.AlertView) is null));
        var first = Views.GetGO(CLoginManager.AlertView, CLoginManager.AlertView)!;
        // While an alert is open, a second request changes neither its view nor its text. Its
        // action would add false, so the single true checked below also shows that it was dropped.
        login.ShowAlertUI("second", "again", () => pressed.Add(false));
        Assert.Same(first, Views.GetGO(CLoginManager.AlertView, CLoginManager.AlertView));
        Assert.Equal(1, Control.uiAlert!.Transform.ChildCount);
        Assert.Equal("发现新版本", ((UILabel)Views.GetComp("ui_noticeLb", CLoginManager.AlertView, "UILabel")!).text);
        Assert.Equal("前往下载", first.Transform.FindDeep("ui_lblOK")!.GameObject.GetComponent<UILabel>()!.text);

        ((UIButton)Views.GetComp("ui_btnOk", CLoginManager.AlertView, "UIButton")!).OnClick();
        Assert.Equal([true], pressed);
        Assert.Null(login.AlertText);
    }

    [Fact]
    public void The_script_error_window_colours_the_error_and_closes_with_its_button()
    {
        var login = CLoginManager.GetInstance();
        login.ShowAlertUIError("attempt to index a nil value");
        login.ShowAlertUIError("another");
        var label = (UILabel)Views.GetComp("ui_errorStr", CLoginManager.ErrorView, "UILabel")!;
        // The first error stays on show; "another" arrives while the window is open and does not
        // replace it.
        Assert.Equal("[ff0000]lua 报错啦[-] \n [ffff00]attempt to index a nil value[-]", label.text);
        ((UIButton)Views.GetComp("ui_close_btn", CLoginManager.ErrorView, "UIButton")!).OnClick();
        Assert.Null(Views.GetGO(CLoginManager.ErrorView, CLoginManager.ErrorView));
    }

    [Fact]
    public void The_start_up_screen_sits_under_the_mask_with_its_version_and_typed_status()
    {
        var data = Keel.Host.Session.GameData.GetInstance();
        // Both versions are stored before the login manager is fetched, so they are in place when
        // its view writes the version label: "2" follows "Ver" and "7" comes last.
        data.Save(Keel.Host.Session.GameData.key_bigVersion, "2");
        data.Save(Keel.Host.Session.GameData.key_auditVersion, "7");
        var login = CLoginManager.GetInstance();
        var view = login.View!;
        Assert.Same(Control.uiMask!.Transform, view.Transform.Parent);
        Assert.StartsWith("Ver2.", view.Transform.FindDeep("trans_ver")!.GameObject.GetComponent<UILabel>()!.text);
        Assert.EndsWith(".7", view.Transform.FindDeep("trans_ver")!.GameObject.GetComponent<UILabel>()!.text);

        login.SetTransTxt("正在加载游戏中", true);
        var typed = view.Transform.FindDeep("trans_txt1")!.GameObject.GetComponent<UILabel>()!;
        Game.Step(0.1f);
        // The full text has 7 characters. After 0.1 s some but not all of them must be there, and
        // 2 s more is enough for the rest.
        Assert.True(typed.text.Length is > 0 and < 7, typed.text);
        for (var i = 0; i < 20; i++) Game.Step(0.1f);
        Assert.Equal("正在加载游戏中", typed.text);
        login.SetTransTxt("Checking", false);
        // Untyped text goes to trans_txt, and the typing label is switched off so that the two do
        // not show together.
        Assert.False(typed.Enabled);
        Assert.Equal("Checking", view.Transform.FindDeep("trans_txt")!.GameObject.GetComponent<UILabel>()!.text);

        login.Destroy();
        // The view is checked once a frame has passed after Destroy.
        Game.Step(0.02f);
        Assert.False(view.IsAlive);
    }
}
