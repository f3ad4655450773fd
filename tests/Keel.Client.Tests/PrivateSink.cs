using System.Diagnostics;

namespace Keel.Client.Tests;

/// <summary>
/// A PulseAudio null sink of its own for one client run (PULSE_SINK names it to the client), and
/// what it played, recorded from its monitor: other tests' clients play into other sinks.
/// </summary>
internal sealed class PrivateSink : IDisposable
{
    private const int Rate = 22050;

    private readonly string _module;

    public PrivateSink()
    {
        Name = "keel_test_" + Guid.NewGuid().ToString("N")[..12];
        var (code, output) = Tool("pactl", "load-module", "module-null-sink", "sink_name=" + Name);
        if (code != 0) throw new InvalidOperationException("pactl could not make a null sink: " + output);
        _module = output.Trim();
    }

    public string Name { get; }

    /// <summary>Why no sink can be made here, or null when one can.</summary>
    public static string? WhyUnavailable()
    {
        try
        {
            if (Tool("pactl", "info").Code != 0) return "No PulseAudio server answers (see .ci/run for the null sink).";
            return Tool("parec", "--version").Code == 0 ? null : "parec is missing (apt-get install pulseaudio-utils).";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "pactl is missing (apt-get install pulseaudio pulseaudio-utils).";
        }
    }

    /// <summary>The loudness (root mean square, 0 to 1) of what the sink plays during the next <paramref name="time"/>.</summary>
    public double RecordLoudness(TimeSpan time)
    {
        var start = new ProcessStartInfo("parec", ["-d", Name + ".monitor", "--raw", "--format=s16le", "--rate=" + Rate, "--channels=1"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        using var bytes = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(bytes);
        Thread.Sleep(time);
        process.Kill();
        process.WaitForExit();
        copy.Wait(TimeSpan.FromSeconds(5));
        var data = bytes.ToArray();
        double sum = 0;
        for (var i = 0; i + 1 < data.Length; i += 2)
        {
            var sample = (short)(data[i] | data[i + 1] << 8) / 32768.0;
            sum += sample * sample;
        }
        return data.Length < 2 ? 0 : Math.Sqrt(sum / (data.Length / 2));
    }

    public void Dispose() => Tool("pactl", "unload-module", _module);

    private static (int Code, string Output) Tool(string name, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
