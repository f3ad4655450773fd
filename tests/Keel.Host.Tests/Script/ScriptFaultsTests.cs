/*
 * Makes the script fail once at each of four entry points and checks that the work behind each
 * failure still gets done. All the failures go through the Lua function Fail, so every traceback
 * has a known name in it. Successful calls add to the Lua table delivered, which the test reads at
 * the end; the faults themselves are counted by ScriptFaults.Current and read from the log.
 */
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Script;

/// <summary>
/// A script error at each of the host's entry points ("HandleSocketData", "HandleEvent", a timer, a
/// web answer) is logged with its Lua traceback, the error window comes up for the first one only,
/// and the frames, the other events and the other packages go on.
/// </summary>
public sealed class ScriptFaultsTests : WebTest
{
    private readonly ScriptFolder _scripts;
    private readonly CLuaManager _lua;
    private readonly List<string> _windows = new();

    public ScriptFaultsTests(DevServicesFixture fixture) : base(fixture)
    {
        // The request made by Ask needs a real answer, because the script fails in the callback
        // that receives it.
        Fixture.WriteAnswer("gapis/init.json", "{}");
        _scripts = new ScriptFolder();
        _scripts.WriteScript("main.lua", """
            delivered = {}
            function main() end
            function HandleSocketData(p)
              local id = p.servantname
              CByteBufferPool.PushCDP(p)
              if id == 1 then Fail('socket boom') end
              delivered[#delivered + 1] = 'package ' .. id
            end
            function HandleEvent(name, value)
              if name == 'bad' then Fail('event boom') end
              delivered[#delivered + 1] = name
            end
            function Fail(text) error(text) end
            function StartTimer() CTimer.GetInstance():Add(0, function() Fail('timer boom') end) end
            function Ask(url) CHTTPManager.PostHTTPLua(url, function(answer) Fail('web boom') end, false) end
            """);
        var camera = new GameObject("Main Camera");
        _lua = camera.AddComponent<CLuaManager>();
        _lua.InitLua();
        // Collects the window texts in a list instead of showing them, which lets the test count
        // how often a window was asked for.
        ScriptFaults.Current.ShowWindow = _windows.Add;
    }

    protected override void CleanUp()
    {
        CNetMonitor.RemoveInstance();
        _scripts.Dispose();
    }

    /// <summary>
    /// Queues a package as if it had been received. It comes from the pool, and the script hands it
    /// back before it can fail, so package 1 is returned as well.
    /// </summary>
    private static void Post(uint id)
    {
        var package = CByteBufferPool.PopCDP();
        package.recode = (int)CONNECT_TYPE.MSG;
        package.servantname = id;
        CByteBufferPool.PushRecv(package);
    }

    [Fact]
    public void Each_error_is_logged_with_its_traceback_the_window_opens_once_and_the_frames_go_on()
    {
        var monitor = CNetMonitor.GetInstance();
        monitor.SocketDataHandler = _lua.DeliverSocketData;
        Post(1);
        Post(2);
        // Both packages are queued before this update, so package 2 waits directly behind the one
        // that fails.
        monitor.OnUpdate();
        _lua.CallLuaFunc("bad", null);
        _lua.CallLuaFunc("good", null);
        // CallLuaFunc only queues an event; the handler runs here, first for "bad" and then for
        // "good".
        _lua.OnUpdate();
        _lua.Lua!.DoString("StartTimer()");
        // The timer was added with a delay of 0 and fires from the game's frames, so stepping is
        // what runs its callback.
        Game.Step(1f / 60);
        Game.Step(1f / 60);
        _lua.Lua.DoString($"Ask('{Base}gapis/init')");
        // The web answer arrives in its own time; the fourth fault is the sign that its callback
        // has run.
        StepUntil(() => ScriptFaults.Current.Count == 4);

        // The package and the event behind the failing ones still arrived, and later frames run on.
        _lua.CallLuaFunc("after", null);
        Game.Step(1f / 60);
        _lua.OnUpdate();
        // Package 1 and "bad" are absent because Fail raises before the script reaches the line
        // that records them.
        Assert.Equal("package 2,good,after", _lua.Lua.DoString("return table.concat(delivered, ',')"));

        var errors = LogLines.Where(l => l.Kind == LogKind.Error && l.Text.StartsWith("Script error in ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(4, errors.Count);
        // Pairs the place named in the log line with the error text raised there; Single also
        // proves that no error was logged twice.
        foreach (var (where, boom) in new[] { ("HandleSocketData", "socket boom"), ("HandleEvent (bad)", "event boom"), ("a timer callback", "timer boom"), ("the answer callback of", "web boom") })
        {
            var line = Assert.Single(errors, e => e.Contains(boom, StringComparison.Ordinal));
            Assert.Contains(where, line);
            Assert.Contains("stack traceback", line);
            Assert.Contains("in function 'Fail'", line);
        }
        // The socket error was the first of the four, so the only window must carry its text.
        var window = Assert.Single(_windows);
        Assert.Contains("socket boom", window);
    }
}
