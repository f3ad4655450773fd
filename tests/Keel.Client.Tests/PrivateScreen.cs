using System.Diagnostics;

namespace Keel.Client.Tests;

/// <summary>
/// A virtual X screen of its own (1280 × 720) for one client run that is driven with input or
/// captured: test projects run in parallel, and on a shared screen windows would lie on top of
/// each other and take each other's clicks.
/// </summary>
internal sealed class PrivateScreen : IDisposable
{
    private readonly Process _server;

    public PrivateScreen()
    {
        // A screen counts only once a client reached it and its own server still runs.
        for (var attempt = 1; ; attempt++)
        {
            var server = StartServer(out var display);
            if (Answers(display, server))
            {
                _server = server;
                Display = display;
                return;
            }
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
            if (attempt == 8) throw new InvalidOperationException("No private X screen answered after eight tries.");
        }
    }

    // Each process starts from its own block of display numbers, so parallel test projects do not
    // race for one; a number still taken makes that server exit, and the next number is tried.
    // Without -noreset the server resets as its last client leaves (the probe, the client's own
    // display check), and a connection made during that reset fails.
    private static int _nextDisplay = 200 + Environment.ProcessId % 1000 * 16;

    private static Process StartServer(out string display)
    {
        display = ":" + Interlocked.Increment(ref _nextDisplay);
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        return server;
    }

    private bool Answers(string display, Process server)
    {
        for (var probe = 0; probe < 20 && !server.HasExited; probe++)
        {
            // The answer must come from this server, not from one that already held the number.
            if (RunTool(display, "xdotool", "getdisplaygeometry") && !server.WaitForExit(200)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    public string Display { get; }

    /// <summary>Runs an X tool (xdotool, import) against this screen; false when it fails or is missing.</summary>
    public bool Tool(string name, params string[] args) => RunTool(Display, name, args);

    private static bool RunTool(string display, string name, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = display;
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
