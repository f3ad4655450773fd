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
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _server.BeginErrorReadLine();
        // The server writes its display number once it is ready for clients.
        var number = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.");
        Display = ":" + number.Trim();
    }

    public string Display { get; }

    /// <summary>Runs an X tool (xdotool, import) against this screen; false when it fails or is missing.</summary>
    public bool Tool(string name, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = Display;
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
