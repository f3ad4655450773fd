/*
 * Checks the manager that loads views, puts them under a container, registers their widgets by
 * name and tells the scripts about each step. Creation is either synchronous, returning the view,
 * or asynchronous, with a callback in a later frame. Closing hides a view and keeps it registered,
 * while destroying removes it, so the next creation loads a new one. The tests read the result
 * through GetGO and the events recorded for the scripts.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

public sealed class CMonUIManagerTests : ViewTest
{
    /// <summary>
    /// Fetched on each use, so no test holds on to a manager that has been removed.
    /// </summary>
    private CMonUIManager Views => CMonUIManager.GetInstance();

    [Fact]
    public void A_view_is_set_up_under_its_container_with_its_named_widgets_registered_and_shown()
    {
        // The flag is static and would carry over into later tests, so the last line clears it
        // again.
        GlobalPath.isStartGame = true;
        var view = Views.CreateUISync("ui_alert_login", "ui_alert_login", CMonUIManager.UIContainer.ALERT, "OPENED");
        Assert.NotNull(view);
        Assert.Equal("ui_alert_login", view!.Name);
        Assert.Same(Control.uiAlert!.Transform, view.Transform.Parent);
        Assert.Same(UICamera.currentCamera, Control.uiCameraComp);
        Assert.Equal(Layers.UI, view.Layer);
        Assert.Same(view, Views.GetGO("ui_alert_login", "ui_alert_login"));
        Assert.Equal("ui_noticeLb", Views.GetGO("ui_noticeLb", "ui_alert_login")!.Name);
        Assert.IsType<UIButton>(Views.GetComp("ui_btnOk", "ui_alert_login", "UIButton"));
        // Not registered (no "ui_" prefix): found by its path under the UI root instead.
        Assert.Null(Views.GetGO("Label", "ui_alert_login"));
        // With null as the view, the first argument is a path from the UI root and not a
        // registered name.
        Assert.NotNull(Views.GetGO("Container_Alert/ui_alert_login/ui_btnOk", null));
        // The opening event comes before the back event and carries two values joined by "||".
        Assert.Equal(["OPENED=ui_alert_login||ui_alert_login", "BACK_PRESSED_ADD=ui_alert_login"], Events());
        GlobalPath.isStartGame = false;
    }

    [Fact]
    public void Creating_a_closed_view_again_shows_it_and_only_the_synchronous_way_sends_the_back_event()
    {
        GlobalPath.isStartGame = true;
        // The empty event id sends no opening event, which is why the expected list starts with
        // the back event.
        Views.CreateUISync("ui_trans", "ui_trans", "", "");
        Views.CloseUI("ui_trans", "ui_trans", "CLOSED");
        var view = Views.GetGO("ui_trans", "ui_trans")!;
        Assert.False(view.ActiveSelf);

        // CreateUI is asynchronous for a view still to be loaded, but one that is only hidden is
        // shown within the call, as the next line checks without a frame.
        Views.CreateUI("ui_trans", "ui_trans", "", "AGAIN");
        Assert.True(view.ActiveSelf);
        Views.CreateUISync("ui_trans", "ui_trans", "", "");
        Assert.Equal(
            ["BACK_PRESSED_ADD=ui_trans", "CLOSED=ui_trans||ui_trans", "AGAIN=ui_trans||ui_trans", "BACK_PRESSED_ADD=ui_trans"],
            Events());
        GlobalPath.isStartGame = false;
    }

    [Fact]
    public void Asynchronous_creation_arrives_in_a_later_frame_and_destroying_lets_the_next_creation_load_anew()
    {
        var done = 0;
        Views.CreateUIInternal("ui_loadslider", "ui_loadslider", CMonUIManager.UIContainer.MASK, () => done++);
        // Nothing may be registered yet in the frame of the request, even for a small view.
        Assert.Null(Views.GetGO("ui_loadslider", "ui_loadslider"));
        Assert.True(StepUntil(() => done == 1));
        var first = Views.GetGO("ui_loadslider", "ui_loadslider")!;
        Assert.Same(Control.uiMask!.Transform, first.Transform.Parent);

        Views.DestoryUI("ui_loadslider", "ui_loadslider", "GONE");
        Assert.Null(Views.GetGO("ui_loadslider", "ui_loadslider"));
        // Destroying a view that is gone still sends the event, with nil in place of its name.
        Views.DestoryUI("ui_loadslider", "ui_loadslider", "GONE");
        Assert.Equal(["GONE=ui_loadslider||ui_loadslider", "GONE=nil||ui_loadslider"], Events());
        Assert.NotSame(first, Views.CreateUISync("ui_loadslider", "ui_loadslider", "", ""));
    }

    /// <summary>
    /// A failed creation or showing returns without an event, so scripts are not told of a view
    /// that does not exist. An unknown container also leaves a line in the log.
    /// </summary>
    [Fact]
    public void Missing_views_and_parents_fail_quietly_and_an_empty_event_id_sends_nothing()
    {
        Assert.Null(Views.CreateUISync("ui_none", "ui_none", "", "E"));
        Views.ShowUI("ui_none", "ui_none", "SHOWN");
        Views.SendEvent("", null, "k", "v");
        Views.SendEvent(null, null, "k", "v");
        Assert.Empty(Events());

        Assert.Null(Views.CreateUISync("ui_trans", "ui_trans", "Container_Nowhere", ""));
        Assert.Contains(LogLines, l => l.Text == "Can not find the ui parent : Container_Nowhere");
        Assert.Empty(Events());
    }

    [Fact]
    public void A_view_with_two_widgets_of_one_name_registers_the_first_and_removing_the_manager_keeps_views()
    {
        var view = Views.CreateUISync("ui_login", "ui_login", "", "")!;
        var item = Views.GetGO("ui_server_item", "ui_login")!;
        // The copy keeps the plain name, without a suffix, so the view now holds two widgets
        // called the same.
        var copy = EngineObject.Instantiate(item, item.Transform.Parent, false);
        Assert.Equal("ui_server_item", copy.Name);
        // Removing the manager drops its registry but does not own the views: they stay alive in
        // the scene.
        CMonUIManager.RemoveInstance();
        Assert.True(view.IsAlive);
        // A fresh manager has no registry: it finds the view by its path under the UI root.
        Assert.Same(view, CMonUIManager.GetInstance().GetGO("Container_Main/ui_login", null));
    }
}
