using Keel.Engine;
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
        engine.App.TargetFrameRate = 60;
        DemoScene.Build();
        return options.Headless ? RunHeadless(engine, options) : RunWindow(engine, options);
    }

    private static int RunHeadless(GameEngine engine, ClientOptions options)
    {
        var frames = new HeadlessDriver(engine).Run(options.Frames);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }

    private static int RunWindow(GameEngine engine, ClientOptions options)
    {
        var font = SystemFonts.LoadCjkFace();
        var driver = new RaylibWindowDriver(engine, new WindowOptions
        {
            Title = "Keel",
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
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
