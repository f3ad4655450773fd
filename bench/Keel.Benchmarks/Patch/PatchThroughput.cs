using System.Diagnostics;
using Keel.DevServer.Web;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Patch;

/// <summary>
/// Throughput of the download manager, writing each read to the file as it arrives, against curl
/// on the same dev CDN address (64 MiB), and of
/// the file checksum against md5sum (256 MiB). The peers are external processes, which
/// BenchmarkDotNet cannot drive as a baseline, so this is a scripted measurement: best of five
/// alternating runs of each, reported as a ratio. Run with "patch" as the first argument.
/// </summary>
public static class PatchThroughput
{
    private const int Runs = 5;

    public static void Run()
    {
        Keel.Engine.Log.EchoToConsole = false;
        var root = Directory.CreateTempSubdirectory("keel-bench-patch-").FullName;
        try
        {
            var cdn = Path.Combine(root, "services", "cdn");
            Directory.CreateDirectory(cdn);
            var package = Path.Combine(cdn, "big.zip");
            WriteNoise(package, 64 << 20);
            using var services = DevWebServices.Start(new DevWebOptions
            {
                ContentRoot = Path.Combine(root, "services"),
                Keys = DevelopmentSettings.LoadOrCreate(Path.Combine(root, "dev.settings.json")),
            });
            var url = services.BaseAddress + "cdn/big.zip";
            var target = Path.Combine(root, "got.zip");
            double ours = double.MaxValue, curl = double.MaxValue;
            for (var i = 0; i < Runs; i++)
            {
                File.Delete(target);
                ours = Math.Min(ours, Time(() => DownloadThroughManager(url, target)));
                File.Delete(target);
                // curl's own transfer time, so that its process start does not count against it.
                curl = Math.Min(curl, double.Parse(Exec("curl", "-s", "-o", target, "-w", "%{time_total}", url), System.Globalization.CultureInfo.InvariantCulture));
            }
            Report("download 64 MiB", ours, curl, 0.7);

            var big = Path.Combine(root, "big.bin");
            WriteNoise(big, 256 << 20);
            double md5 = double.MaxValue, md5sum = double.MaxValue;
            for (var i = 0; i < Runs; i++)
            {
                md5 = Math.Min(md5, Time(() => CMD5.GetInstance().GetMd5(big)));
                md5sum = Math.Min(md5sum, Time(() => Exec("md5sum", big)));
            }
            Report("MD5 256 MiB", md5, md5sum, 0.8);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void DownloadThroughManager(string url, string target)
    {
        var engine = new GameEngine();
        _ = new Keel.Host.Session.HostSession();
        var done = false;
        CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data { url = url, savePath = target, finishFunc = _ => done = true });
        while (!done)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
        CHTTPDownloadManager.RemoveInstance();
    }

    private static void Report(string what, double ours, double peer, double target) =>
        Console.WriteLine($"{what}: ours {ours:F3} s, peer {peer:F3} s, throughput ratio {peer / ours:F2} (target >= {target})");

    private static double Time(Action work)
    {
        var clock = Stopwatch.StartNew();
        work();
        return clock.Elapsed.TotalSeconds;
    }

    private static string Exec(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static void WriteNoise(string path, int bytes)
    {
        var block = new byte[1 << 20];
        var random = new Random(3);
        using var file = File.Create(path);
        for (var written = 0; written < bytes; written += block.Length)
        {
            random.NextBytes(block);
            file.Write(block);
        }
    }
}
