/*
 * Runs Lua chunks that call the loader, the asset pool and the platform lookup, and checks from C#
 * what they left behind. One chunk fills the global table loaded, partly at once and partly from a
 * callback; the test then steps the game until the callback has run and reads the table back
 * through further chunks. Each chunk runs in the same LuaHost, so globals survive from one to the
 * next.
 */
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Assets;

/// <summary>The loader and the pool as the scripts use them, through the generated bindings.</summary>
public sealed class LoaderScriptTests : BundleTest
{
    private readonly LuaHost _lua;

    public LoaderScriptTests()
    {
        // The value is discarded, so only the reading of Main counts; it comes before the LuaHost
        // is created.
        _ = ScriptEntryPoints.Main;
        _lua = new LuaHost();
    }

    [Fact]
    public void Scripts_load_at_once_and_through_a_callback_and_return_instances_to_the_pool()
    {
        // LoadAsync hands its last argument back as info.param, so the callback can build
        // "ava_x:p" from the instance's name and "p".
        _lua.DoString("""
            loaded = {}
            local loader = CLoaderMgr.GetInstance()
            local ground = loader:LoadSync("ava_y", ASSET_TYPE.GO, true)
            loaded.sync = ground.Name
            loader:LoadAsync("ava_x", function(info) loaded.async = info.data.Name .. ":" .. info.param end, ASSET_TYPE.GO, "p")
            """);

        // The callback fires during a later step, so the result is polled for and not read
        // straight after the call.
        Assert.True(StepUntil(() => _lua.DoString("return loaded.async") is not null));
        Assert.Equal("ava_y", _lua.DoString("return loaded.sync"));
        Assert.Equal("ava_x:p", _lua.DoString("return loaded.async"));
        Assert.Equal(true, _lua.DoString("""
            local pool = CAssetPool.GetInstance()
            return pool:ExistBundle("ava_x") and pool:GetSourceObj("ava_x") ~= nil and CPlatformDepend.GetValue("ava_x") == -1
            """));
    }

    protected override void CleanUp()
    {
        _lua.Dispose();
        base.CleanUp();
    }
}
