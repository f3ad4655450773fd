/*
 * Turns the argument list into one options object, or into a single error text when something is
 * wrong. Parse walks the arguments with one index, and the helpers that read a number move that
 * same index forward, so a value is not mistaken for an option. The first error ends the walk.
 * Rules that involve two options are checked afterwards, so their order on the command line does
 * not matter.
 */
using System.Globalization;
using Keel.DevServer.Cdn;

namespace Keel.Client;

/// <summary>The command line of the client.</summary>
internal sealed class ClientOptions
{
    public const string Usage = """
        Usage: Keel.Client [--headless] [--frames N] [--screenshot FILE.png] [--persistent DIR] [--services PORT] [--fps N] [--quit-on-start] [--game PORT] [--bots N] [--cdn-fault PATH=FAULT]...
          --headless         run without a window and without drawing
          --frames N         stop after N frames (default: run until the window closes)
          --screenshot FILE  draw the frames, save the last one as a PNG file and exit (5 frames unless --frames)
          --persistent DIR   the writable folder: downloads, the local game data, the preferences (default: ./persistent)
          --services PORT    use development services already running on 127.0.0.1:PORT instead of starting them
          --fps N            pace the frames at N per second, in the window and headless; 0 = uncapped
                             (default: the window keeps the build's frame limit, headless runs as fast as it can)
          --quit-on-start    quit once the update is done and the scripts' main was called
          --game PORT        use a game server already running on 127.0.0.1:PORT (Keel.DevServer --port PORT) instead of starting one
          --bots N           with --headless: run N bot clients in this process, each with its own folder under the
                             persistent folder, playing the sample game's bot loop; one status line of their progress
          --cdn-fault P=F    switch a fault on in the embedded development CDN for files under P (see content/dev-services/README.md)
        """;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null unless --frames was given or --screenshot supplied its default of 5.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? PersistentPath { get; private set; }

    public int? ServicesPort { get; private set; }

    /// <summary>The frame cap the command line asks for; 0 = uncapped; null leaves it to the build settings (window) or none (headless).</summary>
    public int? FramesPerSecond { get; private set; }

    public bool QuitOnStart { get; private set; }

    /// <summary>The port of a game server already running, instead of the embedded one.</summary>
    public int? GamePort { get; private set; }

    /// <summary>Bot clients to run in this process; none runs one client.</summary>
    public int? Bots { get; private set; }

    /// <summary>Fault switches of the embedded development CDN, "PATH=FAULT" each.</summary>
    public List<string> CdnFaults { get; } = new();

    public bool Help { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A repeated option overwrites its earlier value, except --cdn-fault, which adds to its
        // list.
        var options = new ClientOptions();
        error = null;
        // Testing the error in the condition keeps the first message: later arguments are not
        // read, so they cannot replace it.
        for (var i = 0; i < args.Count && error is null; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (TryPositive(args, ref i, out var frames)) options.Frames = frames;
                    else error = "--frames needs a positive whole number.";
                    break;
                case "--screenshot":
                    // A following argument that starts with two dashes counts as the next option,
                    // so "--screenshot --fps 30" is an error and does not name a file "--fps".
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ScreenshotPath = args[++i];
                    else error = "--screenshot needs a file name.";
                    break;
                case "--persistent":
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.PersistentPath = args[++i];
                    else error = "--persistent needs a folder.";
                    break;
                case "--services":
                    // The upper limit is tested after the number was read: 70000 passes as
                    // positive but is refused here, before it is stored.
                    if (TryPositive(args, ref i, out var port) && port <= 65535) options.ServicesPort = port;
                    else error = "--services needs a port number.";
                    break;
                case "--fps":
                    // Zero is accepted here because it means uncapped, and it must stay distinct
                    // from null, which leaves the cap to the defaults.
                    if (TryWhole(args, ref i, out var fps)) options.FramesPerSecond = fps;
                    else error = "--fps needs a whole number, 0 for no cap.";
                    break;
                case "--game":
                    if (TryPositive(args, ref i, out var game) && game <= 65535) options.GamePort = game;
                    else error = "--game needs a port number.";
                    break;
                case "--bots":
                    if (TryPositive(args, ref i, out var bots)) options.Bots = bots;
                    else error = "--bots needs a positive whole number.";
                    break;
                case "--quit-on-start":
                    options.QuitOnStart = true;
                    break;
                case "--cdn-fault":
                    // The increment inside the call moves i to the value, so args[i] on the next
                    // line is the fault text and not the option name. Only text that passed the
                    // check is added.
                    error = i + 1 < args.Count ? CheckCdnFault(args[++i]) : "--cdn-fault needs PATH=FAULT.";
                    if (error is null) options.CdnFaults.Add(args[i]);
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so an error in a later argument still makes
                    // Parse return null.
                    options.Help = true;
                    break;
                default:
                    error = $"Unknown option \"{args[i]}\".";
                    break;
            }
        }
        // The checks on pairs wait for the end of the loop because either option may come first.
        if (error is null && options.Headless && options.ScreenshotPath is not null)
            error = "--screenshot needs a window; it cannot be combined with --headless.";
        if (error is null && options.Bots is not null && !options.Headless)
            error = "--bots runs the clients without windows; add --headless.";
        // Fills in a count only when --frames gave none, so "--frames 20 --screenshot a.png" keeps
        // 20.
        if (error is null && options.ScreenshotPath is not null) options.Frames ??= 5;
        return error is null ? options : null;
    }

    private static string? CheckCdnFault(string text)
    {
        // The first equals sign splits the text: in "a/b=x=y" the fault part is "x=y".
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0) return "--cdn-fault needs PATH=FAULT.";
        try
        {
            // The parsed result is dropped: the call only rejects malformed text while the command
            // line is read, and the list keeps the whole string.
            DevCdnFault.Parse(text[(equals + 1)..]);
            return null;
        }
        catch (FormatException e)
        {
            return "--cdn-fault: " + e.Message;
        }
    }

    private static bool TryPositive(IReadOnlyList<string> args, ref int i, out int value) => TryWhole(args, ref i, out value) && value > 0;

    private static bool TryWhole(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        // The index moves only if another argument exists. NumberStyles.None allows digits alone,
        // so "-5", "+5" and "1.5" fail, as does a number too large for an int.
        return i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
