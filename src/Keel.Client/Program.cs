/*
 * Runs the client from the command line to an exit code. Main parses the options, checks for a
 * display unless headless, creates the engine and the session, prepares the host from the options,
 * and then takes one of three routes: a fleet of bots, headless frames or a window. The bot route
 * branches off before the host is joined and the start scene is built, while the other two share
 * those steps. Failures caught on the way go to standard error with a code of their own: 2 for
 * arguments, 3 for no display, 4 for the settings file, 1 for the window run.
 */
using System.Diagnostics;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

internal static class Program
{
    private const string XvfbHint =
        "Run it under a virtual screen: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Keel.Client, " +
        "or pass --headless to run without a window.";

    private static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ClientOptions.Usage);
            return 0;
        }
        // Raylib kills the process when there is no display, so this has to be asked before.
        if (!options.Headless && RaylibWindowDriver.WhyNoWindow() is { } reason)
        {
            Console.Error.WriteLine($"{reason} {XvfbHint}");
            return 3;
        }

        var engine = new GameEngine();
        _ = new HostSession();
        engine.App.TargetFrameRate = 60;
        if (options.PersistentPath is { } persistent) engine.App.PersistentPath = persistent;
        // Registered before the host is prepared, so a signal during preparation is posted as a
        // quit instead of ending the process. Being declared before the host, it is also disposed
        // after it, which keeps the first signal held back while the host shuts down.
        using var signals = QuitSignals.Listen(engine);
        HostStart prepared;
        try
        {
            prepared = HostStart.Prepare(engine, options);
        }
        catch (SettingsFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 4;
        }
        using var host = prepared;
        if (options.Bots is { } bots) return RunBots(engine, host, options, bots);
        host.Join(engine, engine.App.PersistentPath);
        // Subscribed before the component that starts the game is added, so the event cannot fire
        // unheard.
        if (options.QuitOnStart) CMainProgram.GameStarted += engine.App.Quit;
        StartScene.Build();
        // The start-up component is the host's frame pump; the scripts it starts build the world.
        new GameObject("CMainProgram").AddComponent<CMainProgram>();
        return options.Headless ? RunHeadless(engine, options) : RunWindow(engine, options);
    }

    /// <summary>The bots in their own sessions; this thread keeps the status line and hears the quit signals.</summary>
    private static int RunBots(GameEngine engine, HostStart host, ClientOptions options, int count)
    {
        var fleet = new BotFleet(host, engine.App.PersistentPath, count, options.FramesPerSecond is { } fps and > 0 ? fps : BotFramesPerSecond, options.Frames);
        return fleet.Run(() =>
        {
            // A signal only posts its quit to this queue, and no frames are stepped here, so
            // without the drain the flag below would not see it.
            engine.MainThread.Drain();
            return engine.App.IsQuitRequested;
        });
    }

    /// <summary>Bots pace their frames unless told otherwise: a player's client would not run faster.</summary>
    private const int BotFramesPerSecond = 30;

    private static int RunHeadless(GameEngine engine, ClientOptions options)
    {
        var frames = options.FramesPerSecond is { } fps and > 0 ? RunPaced(engine, options.Frames, fps) : new HeadlessDriver(engine).Run(options.Frames);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }

    /// <summary>Headless frames at a steady rate, so that work cut into frames takes the time it would on screen.</summary>
    private static int RunPaced(GameEngine engine, int? frames, int fps)
    {
        var period = TimeSpan.FromSeconds(1.0 / fps);
        var clock = Stopwatch.StartNew();
        var run = 0;
        while ((frames is null || run < frames) && !engine.App.IsQuitRequested)
        {
            // The step is the nominal period, not the measured time, so a late frame still
            // advances the game by 1/fps.
            engine.Step((float)period.TotalSeconds);
            run++;
            // Due times count from the start, so oversleeping does not add up. At 50 fps frame 3
            // is due at 60 ms: at 52 ms it sleeps 8, at 70 ms not at all, and later frames catch
            // up.
            var wait = period * run - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return run;
    }

    private static int RunWindow(GameEngine engine, ClientOptions options)
    {
        var font = SystemFonts.LoadCjkFace();
        var driver = new RaylibWindowDriver(engine, new WindowOptions
        {
            Title = "Keel",
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameRate = options.FramesPerSecond,
            FontData = font,
        });
        try
        {
            driver.Run();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (options.ScreenshotPath is { } path) Console.WriteLine($"Saved the screenshot to {Path.GetFullPath(path)}.");
        return 0;
    }
}
