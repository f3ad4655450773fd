using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Web;
using Keel.Pack.Bundles;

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
        BuiltIn["txt/area_info"] = $$"""{ "type": ["zone"], "1": ["1", "n", "0|127|0|0|1:{{Services.Port}}", "0|127|0|0|1:{{Services.Port}}", "8", "1", "", "0|127|0|0|1:{{Services.Port}}", "keel"] }""";
        ScriptSources.BuiltInText = path => path == "LuaScript/main"
            ? """
              function main()
                started = (started or 0) + 1
                local loader = CLoaderMgr.GetInstance()
                loaded = loader and loader:LoadSync("ava_probe", ASSET_TYPE.GO, true)
              end
              function HandleEvent(name, text) events = (events or '') .. name end
              """u8.ToArray()
            : null;
    }

    /// <summary>The shipped bundles of the build: a mesh and a character template that needs it.</summary>
    private static void ShipBundles()
    {
        var mesh = new Mesh("mesh_probe") { Vertices = [default, default, default], Triangles = [0, 1, 2] };
        var template = """{ "name": "ava_probe", "children": [ { "name": "part", "components": [ { "type": "MeshFilter", "state": { "mesh": "mesh_probe" } } ] } ] }""";
        BundleBuilder.Build(
        [
            new BundleSource("mesh_probe", [], [new AssetSource("mesh_probe", AssetKind.Mesh, MeshCodec.Write(mesh))]),
            new BundleSource("ava_probe", ["mesh_probe"], [new AssetSource("ava_probe", AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(template))]),
        ], GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
    }

    protected override void CleanUp()
    {
        CNetMonitor.g_instance?.Release();
        base.CleanUp();
    }

    private void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step(1f / 60);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_desktop_build_without_updates_goes_from_the_game_information_to_the_scripts_and_pumps_their_events()
    {
        Fixture.WriteAnswer("gapis/init.json", """{ "gcode": "keel", "load": { "sta": "0" }, "huoqu": { "flg": "0" }, "gacom": { "bv": "1" } }""");
        ShipBundles();
        new GameObject("start").AddComponent<CMainProgram>();
        StepUntil(() => GlobalPath.isStartGame);

        var lua = CLuaManager.GetInstance()!;
        Assert.Equal(1L, Convert.ToInt64(lua.Lua!.DoString("return started", "probe")));
        // The bundle loader exists with the build's manifest by the time the scripts run.
        Assert.Equal(["mesh_probe.ab"], CLoaderMgr.GetInstance()!.GetDependences("ava_probe"));
        Assert.Equal("ava_probe", lua.Lua.DoString("return loaded.Name", "probe"));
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
        StepFrames(10);
        Assert.False(GlobalPath.isStartGame);
    }

    [Fact]
    public void A_failed_update_is_logged_with_the_step_and_what_happens_next_and_the_game_does_not_start()
    {
        var settings = TestKeys.Settings();
        settings.UpdateFlag = true;
        Configure(settings);
        Game.App.PersistentPath = Persistent;
        GlobalPath.frameLimit = 1;
        Services.Cdn.SetFault("keel/missing", Keel.DevServer.Cdn.DevCdnFault.ServerError);
        Fixture.WriteAnswer("gapis/init.json", $$"""
            { "gcode": "keel", "load": { "sta": "0" }, "huoqu": { "flg": "0" },
              "gacom": { "bv": "1", "fpkg": { "furl": "{{Base}}cdn/keel/missing.zip", "fsize": "1", "fmd5": "00" } } }
            """);
        new GameObject("start").AddComponent<CMainProgram>();
        StepUntil(() => LogLines.Any(l => l.Kind == LogKind.Error && l.Text.StartsWith("The update stopped", StringComparison.Ordinal)));

        var line = LogLines.First(l => l.Text.StartsWith("The update stopped", StringComparison.Ordinal)).Text;
        Assert.Contains("first-publish package download", line);
        Assert.Contains("missing.zip", line);
        Assert.Contains("the next start resumes the update", line);
        StepFrames(10);
        Assert.False(GlobalPath.isStartGame);
    }
}
