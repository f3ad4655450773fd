using System.Diagnostics;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

/// <summary>
/// One headless bot: a whole client on an engine thread of its own, with its own host session,
/// persistent folder and script state, paced at a steady frame rate. Its scripts play the sample
/// game's bot loop; between frames it reads their progress line and times its own frames.
/// </summary>
internal sealed class BotClient
{
    /// <summary>The script function that tells a bot's progress as one short text.</summary>
    public const string StatusFunction = "bot_status";

    private readonly HostStart _start;
    private readonly string _folder;
    private readonly int _fps;
    private readonly int? _frameLimit;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _frameTicks;
    private long _frames;

    public BotClient(HostStart start, string name, string folder, int fps, int? frames)
    {
        _frameLimit = frames;
        _start = start;
        Name = name;
        _folder = folder;
        _fps = fps;
        _thread = new Thread(Run) { IsBackground = true, Name = "bot " + name };
    }

    public string Name { get; }

    /// <summary>The scripts' last progress text: "phase sent received faults kills".</summary>
    public volatile string Status = "starting";

    /// <summary>Why the bot's thread ended early, if it did.</summary>
    public Exception? Failure { get; private set; }

    public void Start() => _thread.Start();

    /// <summary>False once the bot ran its frames, was stopped or failed.</summary>
    public bool Running => _thread.IsAlive;

    public void Stop()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    /// <summary>Frames run and the time they took, since the last call.</summary>
    public (long Frames, TimeSpan Cost) TakeFrameCost()
    {
        var frames = Interlocked.Exchange(ref _frames, 0);
        var ticks = Interlocked.Exchange(ref _frameTicks, 0);
        return (frames, TimeSpan.FromTicks(ticks));
    }

    private void Run()
    {
        try
        {
            var engine = new GameEngine();
            _ = new HostSession();
            _start.Join(engine, _folder, Name, botLoop: true);
            StartScene.Build();
            new GameObject("CMainProgram").AddComponent<CMainProgram>();
            Loop(engine);
            engine.App.Quit();
        }
        catch (Exception e)
        {
            Failure = e;
            Status = "failed: " + e.Message;
        }
    }

    private void Loop(GameEngine engine)
    {
        var period = TimeSpan.FromSeconds(1.0 / _fps);
        var clock = Stopwatch.StartNew();
        var nextStatus = TimeSpan.Zero;
        long run = 0;
        while (!_stop && !engine.App.IsQuitRequested && (_frameLimit is null || run < _frameLimit))
        {
            var before = clock.Elapsed;
            engine.Step((float)period.TotalSeconds);
            Interlocked.Add(ref _frameTicks, (clock.Elapsed - before).Ticks);
            Interlocked.Increment(ref _frames);
            run++;
            if (clock.Elapsed >= nextStatus)
            {
                nextStatus = clock.Elapsed + TimeSpan.FromSeconds(1);
                if (CLuaManager.GetInstance()?.CallFunctionByName(StatusFunction, null) is string status) Status = status;
            }
            var wait = period * run - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }
}
