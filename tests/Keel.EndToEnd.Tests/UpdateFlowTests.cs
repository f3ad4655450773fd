/*
 * Runs the client as a separate process against a private set of services, then judges it by its
 * exit code, its log, the files it leaves and the CDN transfers recorded. Every test builds its
 * own PatchServices, whose persistent folder outlives a single client, so a second start sees what
 * a finished or killed first one stored. Faults and changed packages must be in place before the
 * client starts. The transfer list covers all clients of one PatchServices, so tests with two
 * starts clear it in between. AssertUpdated holds the end state that a complete update must reach.
 */
using System.IO.Compression;
using Keel.DevServer.Cdn;
using Keel.Pack.Packages;

namespace Keel.EndToEnd.Tests;

/// <summary>The client's update from a fresh folder and its recovery from kills and faults, against the development services.</summary>
public class UpdateFlowTests
{
    /// <summary>
    /// Must match the client's log text exactly. SignalTests also waits for this line and compares
    /// against it to tell whether the update had finished.
    /// </summary>
    internal const string MainRan = "Started the scripts at version 1.12.0";

    [Fact]
    public void A_fresh_folder_gets_every_package_in_order_and_a_second_start_downloads_nothing()
    {
        using var services = new PatchServices();
        using (var first = services.StartClient())
        {
            Assert.Equal(0, first.WaitForExit());
            Assert.Contains(MainRan, first.Log);
        }
        AssertUpdated(services);
        Assert.Equal(["keel/huoqu10.zip", "keel/huoqu11.zip", "keel/huoqu12.zip"], services.Requests("keel/huoqu").Select(r => r.Path));
        // Each incremental package rewrites the version file: the last one unpacked wins.
        Assert.Contains("12", File.ReadAllText(Path.Combine(services.Persistent, "lua/patch/version.lua")));
        // Ascending write times show the order of unpacking, which the version file alone cannot:
        // it only tells which package came last. Equal times pass too.
        var written = new[] { "p10", "p11", "p12" }.Select(p => File.GetLastWriteTimeUtc(Path.Combine(services.Persistent, "lua/patch", p + ".lua"))).ToList();
        Assert.Equal(written.Order(), written);

        // Without this the first start's downloads would still be listed, and the empty check
        // below would fail.
        services.Services.Cdn.ClearTransfers();
        using var second = services.StartClient();
        Assert.Equal(0, second.WaitForExit());
        Assert.Contains(MainRan, second.Log);
        Assert.Contains("No update announced: the scripts stay at version 12.", second.Log);
        // Only CDN transfers are listed here, so the client may still ask the web services whether
        // there is an update.
        Assert.Empty(services.Requests());
    }

    [Fact]
    public void A_client_killed_during_a_download_resumes_it_and_fetches_nothing_finished_again()
    {
        // Random bytes hardly compress, so the package stays near 1.5 MB. Compressible content
        // could shrink below the 100,000 bytes the kill waits for.
        using var services = new PatchServices(content => WriteNoise(Path.Combine(content, "packages", "huoqu11", "noise.bin"), 1_500_000));
        services.Services.Cdn.SetFault("keel/huoqu11.zip", DevCdnFault.Slow(300_000));
        // The client stores huoqu11.zip under this other name, so the partial file has to be
        // looked for here and not under its CDN name.
        var package = Path.Combine(services.Persistent, "huoqu_asset1.zip");
        using (var killed = services.StartClient())
        {
            // The lower bound makes sure there is something to resume; the slow answer leaves time
            // to kill the client before the rest arrives.
            killed.WaitUntil(() => File.Exists(package) && new FileInfo(package).Length > 100_000);
            killed.Kill();
        }
        // Read after the kill, when the file no longer grows, and before the next start, which
        // appends to it and later removes it. The 206 answer must start at exactly this byte.
        var kept = new FileInfo(package).Length;
        // The service logs the cut answer once it notices the closed connection.
        SpinWait.SpinUntil(() => services.Requests("keel/huoqu11.zip").Count == 1, TimeSpan.FromSeconds(10));
        services.Services.Cdn.ClearFaults();
        // Has to follow the wait above: a cut answer logged after the clearing would show up among
        // the second client's requests.
        services.Services.Cdn.ClearTransfers();
        using (var again = services.StartClient())
        {
            Assert.Equal(0, again.WaitForExit());
            Assert.Contains(MainRan, again.Log);
        }
        AssertUpdated(services);
        // The finished packages are not fetched again: unpacked ones are not asked for, a complete one is answered 416.
        Assert.Equal(
            [("keel/huoqu10.zip", 416, new FileInfo(services.CdnFile("huoqu10.zip")).Length), ("keel/huoqu11.zip", 206, kept), ("keel/huoqu12.zip", 200, 0L)],
            services.Requests());
    }

    [Fact]
    public void A_client_killed_during_an_unpack_unpacks_again_without_downloading()
    {
        using var services = new PatchServices(content =>
        {
            // 150 separate entries stretch the unpacking so that polling can catch it partway. A
            // single large file would give no count to watch.
            var bulk = Path.Combine(content, "packages", "huoqu12", "lua", "bulk");
            Directory.CreateDirectory(bulk);
            for (var i = 0; i < 150; i++) File.WriteAllText(Path.Combine(bulk, $"b{i:D3}.lua"), $"return {i}\n");
        });
        var bulkFolder = Path.Combine(services.Persistent, "lua", "bulk");
        using (var killed = services.StartClient())
        {
            // Seeing 21 files, for example, means up to 129 are still to be written when the kill
            // is sent.
            killed.WaitUntil(() => Directory.Exists(bulkFolder) && Directory.GetFiles(bulkFolder).Length > 20);
            killed.Kill();
        }
        // This key marks a version that is downloaded but not yet fully unpacked. It lets the next
        // start unpack from the stored packages, and AssertUpdated requires it to be gone
        // afterwards.
        Assert.Equal("12", services.LocalData()["tmpMiniVersioncn"]);
        services.Services.Cdn.ClearTransfers();
        using (var again = services.StartClient())
        {
            Assert.Equal(0, again.WaitForExit());
            Assert.Contains(MainRan, again.Log);
        }
        AssertUpdated(services);
        Assert.Empty(services.Requests());
        // The second unpacking has to write over the files the first one left and fill in the
        // missing ones, ending at 150 again.
        Assert.Equal(150, Directory.GetFiles(bulkFolder).Length);
    }

    [Fact]
    public void A_package_with_a_wrong_byte_is_fetched_again_from_the_start()
    {
        using var services = new PatchServices();
        // Times = 1 spoils a single answer, so the repeated download can succeed.
        services.Services.Cdn.SetFault("keel/first_publish.zip", DevCdnFault.WrongByteAt(100) with { Times = 1 });
        using (var run = services.StartClient())
        {
            Assert.Equal(0, run.WaitForExit());
            Assert.Contains("[Warning] Fetching first_publish.zip failed: its MD5 ", run.Log);
        }
        AssertUpdated(services);
        // Both answers are full ones from byte 0. Resuming, as after a dropped connection, would
        // keep the wrong byte and fail the MD5 check again.
        Assert.Equal([(200, 0L), (200, 0L)], services.Requests("keel/first_publish.zip").Select(r => (r.Status, r.Start)));
    }

    [Fact]
    public void A_package_whose_entries_climb_out_is_refused_and_writes_nothing_outside()
    {
        using var services = new PatchServices();
        var evil = services.CdnFile("huoqu11.zip");
        // ZipArchiveMode.Create throws if the file already exists, so the built package has to go
        // first.
        File.Delete(evil);
        using (var archive = ZipFile.Open(evil, ZipArchiveMode.Create))
        {
            // One harmless entry comes first, then a direct climb, a climb hidden behind a valid
            // folder, and an absolute path. The persistent folder lies directly below Root, so
            // both climbs would land in Root.
            foreach (var name in new[] { "lua/fine.lua", "../escaped.txt", "lua/../../escaped2.txt", "/tmp/keel-absolute.txt" })
                using (var writer = new StreamWriter(archive.CreateEntry(name).Open()))
                    writer.Write("x");
        }
        // The archive changed after the packages were built, so the answers describing it are
        // written again. Otherwise the client's MD5 check could reject it as a bad download and it
        // would never reach the unpacking.
        SamplePackages.WriteAnswers(services.ServicesRoot, new Dictionary<string, string>
        {
            ["first_publish.zip"] = services.CdnFile("first_publish.zip"),
            ["language_cn.zip"] = services.CdnFile("language_cn.zip"),
            ["huoqu10.zip"] = services.CdnFile("huoqu10.zip"),
            ["huoqu11.zip"] = evil,
            ["huoqu12.zip"] = services.CdnFile("huoqu12.zip"),
        });
        using (var run = services.StartClient())
        {
            // The refused package's job fails alone: the queue goes on and the last package still ends the update.
            Assert.Equal(0, run.WaitForExit());
            Assert.Contains("UnpackZip refused " + Path.Combine(services.Persistent, "huoqu_asset1.zip"), run.Log);
        }
        Assert.False(File.Exists(Path.Combine(services.Root, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(services.Root, "escaped2.txt")));
        Assert.False(File.Exists("/tmp/keel-absolute.txt"));
        // Even the harmless first entry must be missing: the archive is refused as a whole, not
        // entry by entry while writing.
        Assert.False(File.Exists(Path.Combine(services.Persistent, "lua", "fine.lua")));
    }

    /// <summary>
    /// Call it once the client has ended, since it reads the stored data and the folder as they
    /// stand. The leftover-zip check looks at the top of the persistent folder only, where
    /// downloads are kept.
    /// </summary>
    internal static void AssertUpdated(PatchServices services)
    {
        var data = services.LocalData();
        Assert.Equal(("2", "2", "12"), (data["firstPublish"], data["languagecn"], data["miniVersioncn"]));
        Assert.False(data.ContainsKey("tmpMiniVersioncn"));
        Assert.Empty(Directory.GetFiles(services.Persistent, "*.zip"));
    }

    private static void WriteNoise(string path, int bytes)
    {
        var noise = new byte[bytes];
        // The fixed seed gives the same bytes on each run, so the package content does not vary
        // between runs.
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(path, noise);
    }
}
