using System.Collections.Concurrent;
using System.Diagnostics;

namespace Keel.EndToEnd.Tests;

/// <summary>The client as its own process, headless at 60 frames per second, with its log lines collected as they come.</summary>
internal sealed partial class ClientRun : IDisposable
{
    // A guard against a hung client, not a measurement: runs end in seconds.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ClientRun(Process process) => _process = process;

    /// <summary>
    /// Starts the client against running services on port, or with port null, with services of its
    /// own from the content folder below workingDirectory; quitOnStart ends it once main ran.
    /// </summary>
    /// <param name="windowOn">An X display to open the client's window on (for screen captures) instead of running headless; it then runs until killed.</param>
    public static ClientRun Start(string persistent, int? port, string? workingDirectory = null, bool quitOnStart = true, string? windowOn = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keel.Client.dll"));
        if (windowOn is not null) start.Environment["DISPLAY"] = windowOn;
        string[] mode = windowOn is not null ? ["--frames", "100000"] : ["--headless", "--fps", "60"];
        foreach (var arg in mode.Concat(["--persistent", persistent])) start.ArgumentList.Add(arg);
        if (quitOnStart && windowOn is null) start.ArgumentList.Add("--quit-on-start");
        if (port is { } p)
        {
            start.ArgumentList.Add("--services");
            start.ArgumentList.Add(p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The client did not start.");
        var run = new ClientRun(process);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) run._lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) run._lines.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return run;
    }

    public IReadOnlyCollection<string> Lines => _lines.ToArray();

    public string Log => string.Join('\n', _lines);

    /// <summary>Waits until the condition holds; false when the client exited first.</summary>
    public bool WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(5);
        }
        throw new TimeoutException("The awaited state did not come within the patience limit.\n" + Log);
    }

    public bool WaitForLine(string part) => WaitUntil(() => _lines.Any(l => l.Contains(part, StringComparison.Ordinal)));

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            Kill();
            throw new TimeoutException("The client did not exit.\n" + Log);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends a signal: 15 (SIGTERM) as a service manager or a shutdown does, 2 (SIGINT) as Ctrl+C does.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"The signal {signal} could not be sent.");
    }

    /// <summary>How long the client took to exit, or null when it is still alive after the patience given.</summary>
    public TimeSpan? TimeToExit(TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        return _process.WaitForExit(patience) ? clock.Elapsed : null;
    }

    public int ExitCode => _process.ExitCode;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
