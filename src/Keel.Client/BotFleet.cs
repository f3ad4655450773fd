using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Keel.Client;

/// <summary>
/// Runs N bot clients in this process and keeps one status line of their progress: how many are
/// in each phase, messages per second (sent and received by their scripts), sequence faults the
/// scripts found, kills, the frame cost per bot and the process's memory.
/// </summary>
internal sealed class BotFleet
{
    private static readonly TimeSpan StatusEvery = TimeSpan.FromSeconds(1);

    private readonly List<BotClient> _bots = new();
    private readonly HostStart _start;
    private TimeSpan _lastCpu;
    private long _lastSent;
    private long _lastReceived;

    /// <param name="frames">Frames each bot runs before it stops; null: until the fleet is stopped.</param>
    public BotFleet(HostStart start, string root, int count, int fps, int? frames)
    {
        _start = start;
        for (var i = 1; i <= count; i++)
        {
            var name = "bot" + i.ToString("000", CultureInfo.InvariantCulture);
            _bots.Add(new BotClient(start, name, Path.Combine(root, "bots", name), fps, frames));
        }
    }

    /// <summary>Runs until every bot ran its frames or <paramref name="stop"/> says so; returns 0 when no bot failed or saw a fault.</summary>
    public int Run(Func<bool> stop)
    {
        foreach (var bot in _bots) bot.Start();
        var clock = Stopwatch.StartNew();
        var interactive = !Console.IsOutputRedirected;
        var line = "";
        var lastLine = TimeSpan.Zero;
        var nextMinute = TimeSpan.FromMinutes(1);
        while (!stop() && AnyRunning())
        {
            Thread.Sleep(StatusEvery);
            line = StatusLine(clock.Elapsed);
            if (clock.Elapsed >= nextMinute)
            {
                // Once a minute the live memory, after a full collection: the curve that shows whether it stays flat.
                var live = GC.GetTotalMemory(true) / (1024 * 1024);
                Console.WriteLine($"{(interactive ? "\n" : "")}minute {nextMinute.TotalMinutes:0}: {live} MB live after a full collection, {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB working set");
                nextMinute += TimeSpan.FromMinutes(1);
            }
            if (interactive) Console.Write("\r" + line.PadRight(Console.BufferWidth > 1 ? Console.BufferWidth - 1 : 0));
            else if (clock.Elapsed - lastLine >= TimeSpan.FromSeconds(10))
            {
                Console.WriteLine(line);
                lastLine = clock.Elapsed;
            }
        }
        foreach (var bot in _bots) bot.Stop();
        if (interactive) Console.WriteLine();
        Console.WriteLine("Bots stopped: " + line);
        if (_start.World is { } world) Console.WriteLine("Game server: " + world.Summary());
        var failed = 0;
        foreach (var bot in _bots)
        {
            if (bot.Failure is null && Field(bot.Status, 3) == 0) continue;
            failed++;
            Console.Error.WriteLine($"{bot.Name}: {bot.Status}");
        }
        return failed == 0 ? 0 : 1;
    }

    private bool AnyRunning()
    {
        foreach (var bot in _bots)
            if (bot.Running) return true;
        return false;
    }

    private string StatusLine(TimeSpan elapsed)
    {
        var phases = new SortedDictionary<string, int>(StringComparer.Ordinal);
        long sent = 0, received = 0, faults = 0, kills = 0, checks = 0, frames = 0;
        var cost = TimeSpan.Zero;
        foreach (var bot in _bots)
        {
            var status = bot.Status;
            var phase = status.Split(' ', 2)[0];
            phases[phase] = phases.GetValueOrDefault(phase) + 1;
            sent += Field(status, 1);
            received += Field(status, 2);
            faults += Field(status, 3);
            kills += Field(status, 4);
            checks += Field(status, 5);
            var (n, time) = bot.TakeFrameCost();
            frames += n;
            cost += time;
        }
        var seconds = StatusEvery.TotalSeconds;
        var rateOut = (sent - _lastSent) / seconds;
        var rateIn = (received - _lastReceived) / seconds;
        _lastSent = sent;
        _lastReceived = received;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{elapsed:hh\\:mm\\:ss} {_bots.Count} bots:");
        foreach (var (phase, count) in phases) text.Append(CultureInfo.InvariantCulture, $" {phase} {count}");
        var perFrame = frames == 0 ? 0 : cost.TotalMilliseconds / frames;
        // The process's processor time per bot frame: the frames, and the server, the services and the collector they keep busy.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var cpuPerFrame = frames == 0 ? 0 : (cpu - _lastCpu).TotalMilliseconds / frames;
        _lastCpu = cpu;
        var memory = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        var heap = GC.GetTotalMemory(false) / (1024 * 1024);
        text.Append(CultureInfo.InvariantCulture,
            $" | msgs/s out {rateOut:0} in {rateIn:0} | out of sequence {faults} in {checks} count checks | kills {kills} | frame {perFrame:0.00} ms/bot ({cpuPerFrame:0.00} ms processor) | memory {memory} MB, heap {heap} MB");
        return text.ToString();
    }

    /// <summary>The n-th space-separated number of a status text (0 the phase), 0 when absent.</summary>
    private static long Field(string status, int n)
    {
        var parts = status.Split(' ');
        return n < parts.Length && long.TryParse(parts[n], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
