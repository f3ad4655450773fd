using System.IO.Compression;
using Keel.DevServer.Cdn;
using Keel.Pack.Packages;
using Xunit.Abstractions;

namespace Keel.EndToEnd.Tests;

/// <summary>The client killed again and again while it downloads and unpacks large packages.</summary>
public class KillRecoveryTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    // Paced so that the update takes seconds: 25 KB every 50 ms.
    private const int BytesPerSecond = 500_000;

    /// <summary>The longest wait after a run's first write before its kill; the kills together take about three quarters of the work.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(750);

    [Fact]
    public void Twenty_kills_during_downloads_and_unpacks_end_with_every_package_installed_and_almost_nothing_fetched_again()
    {
        using var services = new PatchServices(MakeLarge);
        services.Services.Cdn.SetFault("", DevCdnFault.Slow(BytesPerSecond));
        var random = new Random(20);
        var kills = new List<string>();
        for (var i = 0; i < Kills; i++)
        {
            using var run = services.StartClient();
            var before = Progress(services.Persistent);
            // The kill falls at a random moment after the run's first write: inside a download or an unpack.
            Assert.True(run.WaitUntil(() => Progress(services.Persistent) != before), "run " + i + " wrote nothing before it ended:\n" + run.Log);
            Thread.Sleep(random.Next((int)LongestWait.TotalMilliseconds));
            Assert.DoesNotContain(UpdateFlowTests.MainRan, run.Log);
            run.Kill();
            kills.Add(Stage(services.Persistent));
        }
        output.WriteLine("Killed during: " + string.Join(", ", kills));
        Assert.Contains(kills, k => k.StartsWith("download", StringComparison.Ordinal));
        Assert.Contains(kills, k => k.StartsWith("unpack", StringComparison.Ordinal));

        using (var last = services.StartClient())
        {
            Assert.Equal(0, last.WaitForExit());
            Assert.Contains(UpdateFlowTests.MainRan, last.Log);
        }
        UpdateFlowTests.AssertUpdated(services);
        AssertInstalled(services);

        // What the service sent beyond one whole copy of each package was fetched again after a kill. An upper
        // bound: the service also counts what it wrote in the moments before it noticed that the client was gone.
        var sent = services.Services.Cdn.Transfers.Sum(t => t.Sent);
        var sizes = Directory.GetFiles(Path.Combine(services.ServicesRoot, SamplePackages.CdnFolder), "*.zip").Sum(f => new FileInfo(f).Length);
        var again = sent - sizes;
        output.WriteLine($"Bytes fetched again across {Kills} kills: {again} ({again / (double)Kills:F0} per kill); packages {sizes} bytes.");
        Assert.InRange(again, 0, Kills * (64L << 10));
    }

    /// <summary>Packages of megabytes, and many files to unpack, written into the test's own copy of the content.</summary>
    private static void MakeLarge(string content)
    {
        WriteNoise(Path.Combine(content, "LuaScript", "noise", "first.bin"), 1_000_003, 1);
        WriteNoise(Path.Combine(content, "packages", "language_cn", "lua", "noise", "language.bin"), 250_001, 2);
        WriteNoise(Path.Combine(content, "packages", "huoqu10", "lua", "noise", "p10.bin"), 500_009, 3);
        WriteNoise(Path.Combine(content, "packages", "huoqu11", "lua", "noise", "p11.bin"), 1_000_033, 4);
        WriteNoise(Path.Combine(content, "packages", "huoqu12", "lua", "noise", "p12.bin"), 500_029, 5);
        foreach (var (package, count) in new[] { ("huoqu11", 60), ("huoqu12", 120) })
        {
            var bulk = Path.Combine(content, "packages", package, "lua", "bulk_" + package);
            Directory.CreateDirectory(bulk);
            for (var i = 0; i < count; i++) File.WriteAllText(Path.Combine(bulk, $"b{i:D3}.lua"), $"return {{ package = \"{package}\", n = {i} }}\n");
        }
    }

    /// <summary>Every entry of every package, in the order they apply, is on disk with its bytes.</summary>
    private static void AssertInstalled(PatchServices services)
    {
        var expected = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "first_publish", "language_cn", "huoqu10", "huoqu11", "huoqu12" })
        {
            using var zip = ZipFile.OpenRead(services.CdnFile(name + ".zip"));
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                expected[entry.FullName] = bytes.ToArray();
            }
        }
        Assert.True(expected.Count > 180);
        foreach (var (name, bytes) in expected)
        {
            var file = Path.Combine(services.Persistent, name);
            Assert.True(File.Exists(file), name + " is missing");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), name + " differs from its package");
        }
    }

    /// <summary>Changes whenever the client writes a package or an unpacked file.</summary>
    private static (long, DateTime, int) Progress(string persistent)
    {
        if (!Directory.Exists(persistent)) return (0, default, 0);
        long zipBytes = 0;
        var newest = DateTime.MinValue;
        var count = 0;
        foreach (var file in new DirectoryInfo(persistent).EnumerateFiles("*", SearchOption.AllDirectories))
        {
            if (file.Extension == ".zip") zipBytes += file.Length;
            else if (!file.FullName.StartsWith(Path.Combine(persistent, "lua"), StringComparison.Ordinal)) continue;
            count++;
            if (file.LastWriteTimeUtc > newest) newest = file.LastWriteTimeUtc;
        }
        return (zipBytes, newest, count);
    }

    /// <summary>What the killed client was doing, judged from its folder: a zip not yet whole, or a whole one being unpacked.</summary>
    private static string Stage(string persistent)
    {
        var zips = Directory.GetFiles(persistent, "*.zip");
        Array.Sort(zips, StringComparer.Ordinal);
        if (zips.FirstOrDefault(z => !IsWhole(z)) is { } growing) return "download " + Path.GetFileName(growing);
        return zips.Length == 0 ? "between" : "unpack " + Path.GetFileName(zips[0]);
    }

    private static bool IsWhole(string zip)
    {
        try
        {
            using var archive = ZipFile.OpenRead(zip);
            return archive.Entries.Count > 0;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static void WriteNoise(string path, int bytes, int seed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var noise = new byte[bytes];
        new Random(seed).NextBytes(noise);
        File.WriteAllBytes(path, noise);
    }
}
