using System.Globalization;
using System.Runtime.InteropServices;
using Keel.DevServer.Game;

namespace Keel.DevServer;

/// <summary>The dev game server on its own, for bots and for several clients: <c>--port N</c> (0 or none: the system chooses).</summary>
internal static class Program
{
    private const string Usage = "Usage: Keel.DevServer [--port N]\n  --port N   listen on 127.0.0.1:N (default: a free port, printed)";

    private static int Main(string[] args)
    {
        var port = 0;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535) continue;
            Console.Error.WriteLine(args[i] is "--help" or "-h" ? Usage : $"Unknown or incomplete option \"{args[i]}\".\n{Usage}");
            return args[i] is "--help" or "-h" ? 0 : 2;
        }
        using var server = new GameServer(port);
        using var world = new GameWorld(server);
        using var quit = new ManualResetEventSlim();
        // Ctrl+C and SIGTERM stop it the same way: the connections close and the line says why.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        Console.WriteLine($"Game server at {server.Address}:{server.Port}; Ctrl+C stops it.");
        while (!quit.Wait(TimeSpan.FromSeconds(10))) Console.WriteLine(world.Summary());
        Console.WriteLine("Stopped: " + world.Summary());
        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            quit.Set();
        }
    }
}
