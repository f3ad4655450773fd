/*
 * Runs the start-up component from the choice of an area, through the game information fetched
 * from the development services, to the call of the scripts' main function. The constructor
 * supplies the shipped tables and a small Lua script that counts its starts and collects event
 * names. The tests write the init answer, add the component, step frames until a condition holds,
 * and then read the script's globals or the log.
 */
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Startup;

/// <summary>The chain from the area choice to the scripts' start, in one process against the development services.</summary>
public sealed class CMainProgramChainTests : WebTest
{
    public CMainProgramChainTests(DevServicesFixture fixture) : base(fixture)
    {
        var settings = TestKeys.Settings();
        settings.UpdateFlag = false;
        Configure(settings);
        Game.App.PersistentPath = Persistent;
        BuiltIn["txt/data_game"] = """{ "bigVersion": "1", "local_debug": "1" }""";
        // All three addresses of the only area lead to the development services' port, so the web
        // requests stay on this machine.
        BuiltIn["txt/area_info"] = $$"""{ "type": ["zone"], "1": ["1", "n", "0|127|0|0|1:{{Services.Port}}", "0|127|0|0|1:{{Services.Port}}", "8", "1", "", "0|127|0|0|1:{{Services.Port}}", "keel"] }""";
        ScriptSources.BuiltInText = path => path == "LuaScript/main"
            ? "function main() started = (started or 0) + 1 end function HandleEvent(name, text) events = (events or '') .. name end"u8.ToArray()
            : null;
    }

    protected override void CleanUp()
    {
        // The network monitor is a static instance, so it is released before the base class takes
        // down the rest and does not reach the next test.
        CNetMonitor.g_instance?.Release();
        base.CleanUp();
    }

    private void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step(1f / 60);
            // The pause gives web answers, which arrive on other threads, time to come in between
            // frames.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_desktop_build_without_updates_goes_from_the_game_information_to_the_scripts_and_pumps_their_events()
    {
        Fixture.WriteAnswer("gapis/init.json", """{ "gcode": "keel", "load": { "sta": "0" }, "huoqu": { "flg": "0" }, "gacom": { "bv": "1" } }""");
        new GameObject("start").AddComponent<CMainProgram>();
        StepUntil(() => GlobalPath.isStartGame);

        var lua = CLuaManager.GetInstance()!;
        // A value of 1 shows that main ran, and ran only once.
        Assert.Equal(1L, Convert.ToInt64(lua.Lua!.DoString("return started", "probe")));
        // The name comes from "gcode" in the answer, and the "flg" of 0 turned off huoqu_flag,
        // which is on by default.
        Assert.Equal(("keel", true, false), (GlobalPath.m_gname, GlobalPath.isRelease, GlobalPath.huoqu_flag));
        Assert.Empty(Services.Cdn.Transfers);

        // Web answers with a script event reach "HandleEvent" through the Lua manager after the frame.
        Keel.Host.Web.CHTTPManager.ScriptEvent!("OnAnswer", "text");
        StepFrames(1);
        Assert.Equal("OnAnswer", lua.Lua.DoString("return events", "probe"));
    }

    [Fact]
    public void A_game_code_of_0_stops_the_start_up()
    {
        EnableDebugLog();
        Fixture.WriteAnswer("gapis/init.json", """{ "gcode": "0" }""");
        new GameObject("start").AddComponent<CMainProgram>();
        StepUntil(() => LogLines.Any(l => l.Text == "youxi_name Fail."));
        // Ten further frames after the failure give a start that wrongly went on the chance to
        // show itself.
        StepFrames(10);
        Assert.False(GlobalPath.isStartGame);
    }
}
