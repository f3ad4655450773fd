/*
 * Runs two clients side by side and checks that they keep scripts, settings, data files and game
 * messages apart. The constructor creates both ClientThreads, and the test waits until their
 * scripts have started. After that it reads a client's state through Ask and WaitUntil, because
 * GameData, GlobalPath and CLuaManager answer differently for each client. Dispose stops the
 * clients before the servers they connect to.
 */
using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Tests.Startup;

/// <summary>Two clients in one process, as headless bots run: each on its own engine thread with its own services, folder and settings.</summary>
public sealed class TwoClientsTests : IDisposable
{
    private readonly ClientThread _a;
    private readonly ClientThread _b;
    private readonly GameServer _serverA = new();
    private readonly GameServer _serverB = new();

    public TwoClientsTests()
    {
        Log.EchoToConsole = false;
        _a = new ClientThread("a", "keel-a", "alice");
        _b = new ClientThread("b", "keel-b", "bob");
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _serverA.Dispose();
        _serverB.Dispose();
    }

    /// <summary>
    /// Uses the Lua state of the client whose thread runs it, so call it only inside a function
    /// passed to Ask or WaitUntil.
    /// </summary>
    private static object? Eval(string expression) => CLuaManager.GetInstance()!.Lua!.DoString("return " + expression, "probe");

    /// <summary>
    /// Writes the string through CByteBuffer, so the body has the layout that the client's reading
    /// side understands.
    /// </summary>
    private static byte[] Text(string text)
    {
        var body = new CByteBuffer();
        body.WriteString(text);
        return body.ToBytes();
    }

    [Fact]
    public void Each_client_starts_its_scripts_keeps_its_own_data_and_hears_only_its_own_game_server()
    {
        _a.WaitUntil(() => GlobalPath.isStartGame);
        _b.WaitUntil(() => GlobalPath.isStartGame);
        Assert.Equal((1L, "keel-a"), _a.Ask(() => (Convert.ToInt64(Eval("started")), GlobalPath.m_gname)));
        Assert.Equal((1L, "keel-b"), _b.Ask(() => (Convert.ToInt64(Eval("started")), GlobalPath.m_gname)));
        // Each asked its own services for the game information.
        Assert.True(_a.Services.Requests.CountOf("gapis/init") >= 1 && _b.Services.Requests.CountOf("gapis/init") >= 1);

        // Ask returns a value, so a lambda that only acts ends with a dummy 0.
        _a.Ask(() => { GameData.GetInstance().Save("player", "alice"); return 0; });
        _b.Ask(() => { GameData.GetInstance().Save("player", "bob"); return 0; });
        Assert.Equal(("alice", Path.Combine(_a.Persistent, "data_game.txt")), _a.Ask(() => (GameData.GetInstance().GetLocalValue("player"), GlobalPath.PATH_LOCAL_DATA_GAME)));
        Assert.Equal(("bob", Path.Combine(_b.Persistent, "data_game.txt")), _b.Ask(() => (GameData.GetInstance().GetLocalValue("player"), GlobalPath.PATH_LOCAL_DATA_GAME)));
        Assert.Contains("alice", File.ReadAllText(Path.Combine(_a.Persistent, "data_game.txt")));
        Assert.DoesNotContain("alice", File.ReadAllText(Path.Combine(_b.Persistent, "data_game.txt")));

        Assert.True(_a.Ask(() => CNetMonitor.GetInstance().AddSocketConnect(_serverA.Address, _serverA.Port)));
        Assert.True(_b.Ask(() => CNetMonitor.GetInstance().AddSocketConnect(_serverB.Address, _serverB.Port)));
        // The first client must have its message before the second one's is sent, so a stray 7002
        // would show up in the first client's list behind 7001.
        _serverA.WaitForConnection(TimeSpan.FromSeconds(10)).SendMessage(7001, Text("for a"));
        _a.WaitUntil(() => Convert.ToInt64(Eval("#received")) == 1);
        _serverB.WaitForConnection(TimeSpan.FromSeconds(10)).SendMessage(7002, Text("for b"));
        _b.WaitUntil(() => Convert.ToInt64(Eval("#received")) == 1);
        // A few frames more: nothing else may arrive on either side.
        for (var i = 0; i < 10; i++) _a.Ask(() => 0);

        // Joining the whole received list, and not just its last entry, makes an extra message
        // fail the comparison.
        Assert.Equal("7001:for a", _a.Ask(() => Eval("table.concat(received, ',')")));
        Assert.Equal("7002:for b", _b.Ask(() => Eval("table.concat(received, ',')")));
    }
}
