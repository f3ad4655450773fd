using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Startup;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client.Tests;

/// <summary>
/// One headless client of the real start-up, on an engine thread of its own, against the services
/// and game server that <see cref="HostStart"/> embeds. It steps frames until disposed; the test
/// runs Lua between two frames.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly BetweenFrames _questions = new();
    private readonly Thread _thread;
    private volatile bool _stop;
    private Exception? _failure;

    public GameClient(HostStart start, string persistent, string account)
    {
        using var started = new ManualResetEventSlim();
        _thread = new Thread(() => Run(start, persistent, account, started)) { IsBackground = true, Name = "client " + account };
        _thread.Start();
        started.Wait();
        Assert.Null(_failure);
    }

    /// <summary>Runs a Lua chunk between two frames and gives its first result.</summary>
    public object? Lua(string chunk) => Ask(() => CLuaManager.GetInstance()?.Lua?.DoString(chunk, "test"));

    public T Ask<T>(Func<T> question) => _questions.Ask(question);

    /// <summary>Waits, frame after frame, until the Lua expression is true.</summary>
    public void WaitUntil(string expression, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (Lua("return " + expression) is not true)
        {
            Assert.Null(_failure);
            Assert.True(DateTime.UtcNow < deadline, "The client did not get there in time: " + expression);
            Thread.Sleep(20);
        }
    }

    private void Run(HostStart start, string persistent, string account, ManualResetEventSlim started)
    {
        try
        {
            var engine = new GameEngine();
            _ = new HostSession();
            start.Join(engine, persistent, account);
            StartScene.Build();
            new GameObject("CMainProgram").AddComponent<CMainProgram>();
            started.Set();
            while (!_stop)
            {
                engine.Step(1f / 60);
                _questions.Answer();
                Thread.Sleep(5);
            }
            engine.App.Quit();
        }
        catch (Exception e)
        {
            _failure = e;
            started.Set();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}
