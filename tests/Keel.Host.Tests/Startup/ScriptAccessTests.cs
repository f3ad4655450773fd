/*
 * Runs a Lua chunk that uses GameData and GlobalPath, then checks the effects from C#, including
 * the value saved on disk.
 */
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Lua;

namespace Keel.Host.Tests.Startup;

/// <summary>The scripts reach the game data store and the build paths through the generated bindings.</summary>
public sealed class ScriptAccessTests : HostStateTest
{
    [Fact]
    public void A_script_reads_and_writes_the_game_data_and_the_global_paths()
    {
        // Only the access matters, as the value is discarded; it comes before the host is created.
        _ = ScriptEntryPoints.Main;
        using var lua = new LuaHost();
        GlobalPath.areaSelect = "a1";

        // The returned text joins a static value set in C#, an entry saved by the script and a key
        // name, and so covers three kinds of access.
        var seen = lua.DoString("""
            local data = GameData.GetInstance()
            data:Save("script_key", "from lua")
            GlobalPath.isStartGame = true
            GlobalPath.frameLimit = 45
            return GlobalPath.areaSelect .. "|" .. data:GetLocalValue("script_key") .. "|" .. GameData.key_language
            """);

        Assert.Equal("a1|from lua|language", seen);
        Assert.True(GlobalPath.isStartGame);
        Assert.Equal(45, GlobalPath.frameLimit);
        GameData.ForgetInstance();
        Assert.Equal("from lua", GameData.GetInstance().GetLocalValue("script_key"));
    }
}
