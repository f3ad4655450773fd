namespace Keel.Client;

/// <summary>The command line of the client.</summary>
internal sealed class ClientOptions
{
    public const string Usage = """
        Usage: Keel.Client [--headless] [--frames N] [--screenshot FILE.png]
          --headless         run without a window and without drawing
          --frames N         stop after N frames (default: run until the window closes)
          --screenshot FILE  draw the frames, save the last one as a PNG file and exit (5 frames unless --frames)
        """;

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ClientOptions();
        error = null;
        for (var i = 0; i < args.Count && error is null; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (i + 1 < args.Count && int.TryParse(args[++i], out var frames) && frames > 0) options.Frames = frames;
                    else error = "--frames needs a positive whole number.";
                    break;
                case "--screenshot":
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ScreenshotPath = args[++i];
                    else error = "--screenshot needs a file name.";
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    error = $"Unknown option \"{args[i]}\".";
                    break;
            }
        }
        if (error is null && options.Headless && options.ScreenshotPath is not null)
            error = "--screenshot needs a window; it cannot be combined with --headless.";
        if (error is null && options.ScreenshotPath is not null) options.Frames ??= 5;
        return error is null ? options : null;
    }
}
