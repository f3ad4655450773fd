/*
 * Runs a complete client on a background thread so that a test can drive it from outside. The
 * constructor starts the development services with a prepared answer, starts the thread and waits
 * until the start-up component has been added. From then on the thread steps a frame, answers
 * waiting questions and pauses briefly, until Dispose sets the stop flag. Engine state should be
 * read through Ask or WaitUntil, which run on the client's own thread between frames.
 */
using Keel.DevServer.Web;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Startup;

/// <summary>
/// One whole client on an engine thread of its own: its engine, host session, development
/// services, persistent folder and settings. The thread steps frames until disposed; the test
/// asks it questions, which it answers between two frames.
/// </summary>
public sealed class ClientThread : IDisposable
{
    private readonly BetweenFrames _questions = new();
    private readonly Thread _thread;
    private readonly string _root;
    /// <summary>
    /// Written by the disposing thread and read by the engine thread. Being volatile, the change is
    /// seen by the running loop.
    /// </summary>
    private volatile bool _stop;
    private Exception? _failure;

    public ClientThread(string name, string gameCode, string account)
    {
        _root = Directory.CreateTempSubdirectory("keel-client-" + name + "-").FullName;
        var answers = Directory.CreateDirectory(Path.Combine(_root, "answers")).FullName;
        Directory.CreateDirectory(Path.Combine(answers, "gapis"));
        // The answer names the game and turns further loading off, so the client goes straight on
        // to its scripts.
        File.WriteAllText(Path.Combine(answers, "gapis", "init.json"),
            $$"""{ "gcode": "{{gameCode}}", "load": { "sta": "0" }, "huoqu": { "flg": "0" }, "gacom": { "bv": "1" } }""");
        Services = DevWebServices.Start(new DevWebOptions { ContentRoot = answers, Keys = TestKeys.Development });
        var settings = TestKeys.Settings();
        settings.UpdateFlag = false;
        settings.DevAccount = account;
        // Run reads this path and Services, so both must be set before the thread starts.
        Persistent = Path.Combine(_root, "persistent");
        using var started = new ManualResetEventSlim();
        _thread = new Thread(() => Run(settings, started)) { IsBackground = true, Name = "client " + name };
        _thread.Start();
        // Holds the constructor until Run has set up the client or failed, so no question is asked
        // of a half-built one. The event is disposed when the constructor returns.
        started.Wait();
    }

    public DevWebServices Services { get; }

    public string Persistent { get; }

    /// <summary>Runs <paramref name="question"/> on the client's thread between two frames and gives its answer.</summary>
    public T Ask<T>(Func<T> question) => _questions.Ask(question);

    /// <summary>Waits, frame after frame, until the condition holds on the client's thread.</summary>
    public void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // The condition runs on the client's thread, and the pause between attempts lets frames
        // pass. The deadline of 60 seconds turns a client that never gets there into a failed
        // test.
        while (!Ask(condition))
        {
            Assert.Null(_failure);
            Assert.True(DateTime.UtcNow < deadline, "The client did not get there in time.");
            Thread.Sleep(5);
        }
    }

    private void Run(BuildSettings settings, ManualResetEventSlim started)
    {
        try
        {
            // The engine and the session are built on the same thread that later steps them, and
            // the settings and bridges below are set from it too.
            var engine = new Keel.Engine.Engine();
            _ = new HostSession();
            engine.App.PersistentPath = Persistent;
            GlobalPath.Configure(settings, new FolderRoots(Path.Combine(_root, "data"), Path.Combine(_root, "stream"), Persistent));
            var port = Services.Port;
            var builtIn = new Dictionary<string, string>
            {
                ["txt/data_game"] = """{ "bigVersion": "1" }""",
                ["txt/area_info"] = $$"""{ "type": ["zone"], "1": ["1", "n", "0|127|0|0|1:{{port}}", "0|127|0|0|1:{{port}}", "8", "1", "", "0|127|0|0|1:{{port}}", "keel"] }""",
            };
            HostBridges.LoadBuiltInText = name => builtIn.GetValueOrDefault(name);
            HostBridges.GetPlatformDependValue = static _ => -1;
            ScriptSources.LuaFolder = null;
            // The script keeps each package with recode 101 as "servant:text" in the global
            // "received", where a test can read it. Each package goes back to its pool after use,
            // whatever its code.
            ScriptSources.BuiltInText = path => path == "LuaScript/main" ? """
                received = {}
                function main() started = (started or 0) + 1 end
                function HandleEvent(name, text) end
                function HandleSocketData(pkg)
                  if pkg.recode == 101 then received[#received + 1] = pkg.servantname .. ":" .. pkg:ReadString() end
                  CByteBufferPool.PushCDP(pkg)
                end
                """u8.ToArray() : null;
            new GameObject("start").AddComponent<CMainProgram>();
            started.Set();
            while (!_stop)
            {
                engine.Step(1f / 60);
                // Questions are answered only after a whole frame, so they do not see a frame half
                // done.
                _questions.Answer();
                Thread.Sleep(2);
            }
            // Released on the engine thread once the loop has ended, when no more frames can use
            // it.
            Keel.Host.Net.CNetMonitor.g_instance?.Release();
        }
        catch (Exception e)
        {
            _failure = e;
            // The event is set on failure too, or the constructor would wait for ever.
            started.Set();
        }
    }

    public void Dispose()
    {
        // The order matters: the loop is stopped and given up to ten seconds to end before the
        // services it talks to and the folder it writes to are removed. A folder that cannot be
        // deleted because of an IOException is left behind and does not fail the test.
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(10));
        Services.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
