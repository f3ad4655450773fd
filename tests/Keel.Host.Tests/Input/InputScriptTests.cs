/*
 * Runs one script against the input classes and then checks its effects from the host side.
 * Results that the script stores in globals are read back with further DoString calls, while its
 * locals end with the chunk.
 */
using Keel.Engine;
using Keel.Host.Tests.UI;
using Keel.Host.UI;

namespace Keel.Host.Tests.Input;

/// <summary>The input classes as the scripts reach them through the generated bindings.</summary>
public sealed class InputScriptTests : ViewTest
{
    [Fact]
    public void Scripts_reach_the_touch_queries_the_click_forwarder_the_skill_buttons_and_the_interval_button()
    {
        var bar = new GameObject("bar");
        new GameObject("ui_btn1").Transform.SetParent(bar.Transform, false);
        bar.AddComponent<UISkillButtonSystem>();
        bar.AddComponent<CButtonInterval>();
        // Steps the engine once so the new components are running before the script uses them.
        Game.Step(0.02f);
        // AddBtnEvents(1) puts a listener on the child ui_btn1. The script assigns its handler
        // first, and the press raised from C# below then travels through the listener to that Lua
        // function.
        Lua.Lua!.DoString("""
            CInputMotion.touchDeltaZoom = 40
            zoom = CInputMotion.touchDeltaZoom
            tapped = CInputMotion.DeviceInputDown(0)
            local click = COnClick.GetInstance()
            click:SetActive(true)
            click:SetPressUI(true)
            pressUI = click:GetPressUI()
            local bar = GameObject.Find('bar')
            local skills = bar:GetComponent('UISkillButtonSystem')
            pressed = ''
            skills.EventCall_SkillBtn_Press = function(name) pressed = name end
            skills:AddBtnEvents(1)
            local interval = bar:GetComponent('CButtonInterval')
            interval.eventID = 'CAST'
            interval.targetKey = 'skill_1'
            interval.interval_time = 2
            interval:sendEvent()
            joy = CJoySystem.GetInstance()
            """);
        bar.Transform.FindDeep("ui_btn1")!.GameObject.GetComponent<UIEventListener>()!.OnPress(true);
        Assert.Equal(40.0, Convert.ToDouble(Lua.Lua.DoString("return zoom")));
        // No finger has touched the device, so the query answers false.
        Assert.Equal(false, Lua.Lua.DoString("return tapped"));
        Assert.Equal(true, Lua.Lua.DoString("return pressUI"));
        Assert.True(COnClick.GetInstance().Enabled);
        Assert.Equal("ui_btn1", Lua.Lua.DoString("return pressed"));
        Assert.Equal(["CAST=bar|skill_1|bar"], Events());
        // No joystick was added here, and asking for its instance gives nil instead of creating
        // one.
        Assert.Null(Lua.Lua.DoString("return joy"));
    }

    protected override void CleanUp()
    {
        COnClick.RemoveInstance();
        base.CleanUp();
    }
}
