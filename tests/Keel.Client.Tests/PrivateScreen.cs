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
        // Servers started at the same moment by parallel test projects can race for one display
        // number, and the loser dies after naming it: a screen counts only once a client reached it.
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
            if (attempt == 5) throw new InvalidOperationException("No private X screen answered after five tries.");
        }
    }

    private static Process StartServer(out string display)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.BeginErrorReadLine();
        // The server writes its display number once it is ready for clients.
        display = ":" + (server.StandardOutput.ReadLine() ?? "").Trim();
        return server;
    }

    private bool Answers(string display, Process server)
    {
        for (var probe = 0; probe < 20 && !server.HasExited; probe++)
        {
            if (display.Length > 1 && RunTool(display, "xdotool", "getdisplaygeometry")) return true;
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
