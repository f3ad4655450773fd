/*
 * Downloads one package of random bytes from the dev CDN while faults are set on it, and checks
 * the file on disk, the transfers the server recorded and the callbacks that ran. The constructor
 * writes the package and clears old faults and transfers; the download tests then queue a Request
 * on the shared manager and step frames until a callback list or IsLoading shows the end. A
 * transfer is read as status and start offset, so (206, 400000) is a resumed fetch and (200, 0) a
 * whole one.
 */
using Keel.DevServer.Cdn;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Web;
using Keel.Host.Web;

namespace Keel.Host.Tests.Patch;

public sealed class CHTTPDownloadManagerTests : WebTest
{
    // Not a round number: bytes written at a wrong offset show.
    private const int PackageSize = 1_000_003;
    private readonly byte[] _package = new byte[PackageSize];
    private readonly string _md5;
    private readonly List<CHTTPDownloadManager.Data> _finished = new();
    private readonly List<CHTTPDownloadManager.Data> _failed = new();

    /// <summary>
    /// Pauses of 5 ms growing to at most 20 ms let a test use up the whole retry budget in a short
    /// time.
    /// </summary>
    private static readonly WebPolicy QuickRetries = WebPolicy.Default with { FirstRetryPause = TimeSpan.FromMilliseconds(5), MaxRetryPause = TimeSpan.FromMilliseconds(20) };

    public CHTTPDownloadManagerTests(DevServicesFixture fixture) : base(fixture)
    {
        // The fixed seed makes the bytes, and so the checksum, the same in each run.
        new Random(11).NextBytes(_package);
        var source = Path.Combine(Fixture.ContentRoot, "cdn", "keel", "p.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, _package);
        _md5 = CMD5.GetInstance().GetMd5(source);
        Services.Cdn.ClearFaults();
        Services.Cdn.ClearTransfers();
    }

    private string Target => Path.Combine(Persistent, "p.zip");

    private CHTTPDownloadManager Manager => CHTTPDownloadManager.GetInstance();

    /// <summary>
    /// The size of 25 is not the served length of 1,000,003 bytes, and downloads still pass: the
    /// checksum decides whether the file is good. No failFunc is set; tests that expect a failure
    /// add their own.
    /// </summary>
    private CHTTPDownloadManager.Data Request(string? md5 = null, string name = "p.zip") => new()
    {
        url = Base + "cdn/keel/" + name, savePath = Target, md5 = md5 ?? _md5, size = 25, isShowProgress = true,
        finishFunc = d => _finished.Add((CHTTPDownloadManager.Data)d!),
    };

    private List<(int Status, long Start)> Transfers() => Services.Cdn.Transfers.Select(t => (t.Status, t.Start)).ToList();

    [Fact]
    public void A_partial_file_is_resumed_from_its_length_and_checked()
    {
        Directory.CreateDirectory(Persistent);
        File.WriteAllBytes(Target, _package[..400_000]);
        Manager.Download(Request());
        StepUntil(() => _finished.Count > 0);
        Assert.Equal([(206, 400_000L)], Transfers());
        Assert.Equal(_package, File.ReadAllBytes(Target));
        Assert.Equal(Target, Assert.Single(_finished).savePath);
        Assert.False(Manager.IsLoading);
    }

    [Theory]
    [InlineData(0, 416)] // complete: nothing left to send, the checksum passes
    [InlineData(5, 200)] // longer than the package: the checksum fails, the file goes and comes again whole
    public void A_file_with_nothing_left_to_fetch_is_decided_by_its_checksum(int extra, int lastStatus)
    {
        Directory.CreateDirectory(Persistent);
        // With 0 extra bytes the range starts at the very end and the server answers 416; with 5
        // the file is 1,000,008 bytes long and has to be replaced.
        File.WriteAllBytes(Target, [.. _package, .. new byte[extra]]);
        Manager.Download(Request());
        StepUntil(() => _finished.Count > 0);
        Assert.Equal(_package, File.ReadAllBytes(Target));
        Assert.Equal(lastStatus, Transfers()[^1].Status);
    }

    [Fact]
    public void Dropped_connections_and_a_wrong_byte_are_recovered()
    {
        // The first two transfers break off after 300,000 bytes; a later one goes on from what is
        // on disk.
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.DropAfter(300_000) with { Times = 2 });
        Manager.Download(Request());
        StepUntil(() => _finished.Count > 0);
        Assert.Equal(_package, File.ReadAllBytes(Target));
        var starts = Transfers().Select(t => t.Start).ToList();
        Assert.Equal(0, starts[0]);
        Assert.True(starts[^1] > 0, "the last attempt resumed");

        // Without this the finished file would still be there and the next request would not start
        // from zero.
        File.Delete(Target);
        _finished.Clear();
        Services.Cdn.ClearTransfers();
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.WrongByteAt(777_777) with { Times = 1 });
        Manager.Download(Request());
        StepUntil(() => _finished.Count > 0);
        Assert.Equal(_package, File.ReadAllBytes(Target));
        // The wrong byte shows only in the checksum, after a full transfer. Resuming could not
        // repair it, so the second fetch starts at 0 again.
        Assert.Equal([(200, 0L), (200, 0L)], Transfers());
    }

    [Fact]
    public void A_download_failing_sixty_one_times_is_given_up_as_a_network_failure_and_the_next_starts()
    {
        WebPolicy.Current = QuickRetries;
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.ServerError);
        var data = Request();
        data.failFunc = d => _failed.Add((CHTTPDownloadManager.Data)d!);
        Manager.Download(data);
        StepUntil(() => !Manager.IsLoading);
        // One first attempt and 60 retries.
        Assert.Equal(61, Transfers().Count);
        Assert.Empty(_finished);
        Assert.Equal(DownloadFailure.Network, Assert.Single(_failed).failure);
        Assert.Equal(CHTTPDownloadManager.NetworkFailureTip, CLoadSlider.Instance().Tips);

        Services.Cdn.ClearFaults();
        Manager.Download(Request());
        Assert.True(Manager.IsLoading);
        StepUntil(() => _finished.Count > 0);
    }

    [Fact]
    public void A_five_second_outage_is_ridden_out_with_growing_pauses()
    {
        // The default policy: 0.5 s doubling to 8 s, so the budget spans minutes, not milliseconds.
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.RefuseFor(TimeSpan.FromSeconds(5)));
        Manager.Download(Request());
        StepUntil(() => _finished.Count > 0, TimeSpan.FromSeconds(30));
        Assert.Equal(_package, File.ReadAllBytes(Target));
        Assert.True(Services.Cdn.Refused > 1, "attempts were refused during the outage");
        // m_retry_time counts down from frameLimit. Pauses of 0.5, 1, 2 and 4 s put the retries at
        // about 0.5, 1.5, 3.5 and 7.5 s, so the fourth is the first after the outage; the range
        // leaves room for timing.
        var retries = GlobalPath.frameLimit - Manager.m_retry_time;
        Assert.InRange(retries, 2, 6);
    }

    [Fact]
    public void An_abort_during_a_retry_pause_ends_the_download_without_another_attempt()
    {
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.ServerError);
        Manager.Download(Request());
        // The first transfer is recorded and a retry already counted off, so the manager is inside
        // the pause.
        StepUntil(() => Transfers().Count == 1 && Manager.m_retry_time < GlobalPath.frameLimit);
        // The second attempt waits half a second first; the abort comes inside that wait.
        Manager.Abort();
        // 1.5 s is three times the first pause, so a second attempt would have reached the server
        // by then.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1.5)) Game.Step(1f / 60);
        Assert.Single(Transfers());
        Assert.False(Manager.IsLoading);
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_file_damaged_on_the_server_is_fetched_whole_four_times_then_given_up_as_damaged()
    {
        EnableDebugLog();
        WebPolicy.Current = QuickRetries;
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.DamagedAt(654_321));
        var damaged = Request();
        damaged.failFunc = d => _failed.Add((CHTTPDownloadManager.Data)d!);
        var next = Request();
        // Both requests fetch the same address, so the second needs its own path; Target can then
        // be checked for absence.
        next.savePath = Path.Combine(Persistent, "next.zip");
        next.md5 = "";
        Manager.Download(damaged);
        Manager.Download(next);
        StepUntil(() => _finished.Count > 0);
        // The damaged request makes 1 + MaxRefetches whole fetches, four in all, and the last
        // entry belongs to the next request.
        Assert.Equal(Enumerable.Repeat((200, 0L), 1 + CHTTPDownloadManager.MaxRefetches).Append((200, 0L)), Transfers());
        Assert.Equal(DownloadFailure.Damaged, Assert.Single(_failed).failure);
        Assert.Equal(next.savePath, Assert.Single(_finished).savePath);
        Assert.False(File.Exists(Target), "no damaged file is kept for a later start to trust");
        Assert.Contains(LogLines, l => l.Kind == Keel.Engine.LogKind.Error && l.Text.Contains("the server's file is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Received_bytes_reach_the_file_while_the_transfer_runs()
    {
        Services.Cdn.SetFault("keel/p.zip", DevCdnFault.Slow(800_000));
        // The default fragment of 1 MiB is larger than the whole package: it must not hold the bytes back.
        Manager.Download(Request());
        var seen = new List<long>();
        StepUntil(() =>
        {
            // Lengths are sampled only before the finish callback, so the file is measured while
            // it is still being received.
            if (_finished.Count == 0 && File.Exists(Target)) seen.Add(new FileInfo(Target).Length);
            return _finished.Count > 0;
        });
        Assert.Equal(_package, File.ReadAllBytes(Target));
        // Paced at 40 KB every 50 ms: the file grows in small steps long before a 1 MiB fragment could fill.
        var growth = seen.Distinct().Where(l => l > 0).ToList();
        Assert.True(growth.Count > 10, $"the file grew {growth.Count} times while the transfer ran");
        // 200,000 bytes are five paced steps of 40,000, which allows for slow frames but not for a
        // fragment held in memory.
        Assert.True(growth.Zip(growth.Skip(1), (a, b) => b - a).Max() <= 200_000, "no large step: bytes are not held back");
    }

    [Fact]
    public void Queued_downloads_run_in_order_and_the_counters_reset_after()
    {
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var data = Request();
            data.savePath = Path.Combine(Persistent, $"q{i}.zip");
            data.finishFunc = d => names.Add(Path.GetFileName(((CHTTPDownloadManager.Data)d!).savePath));
            Manager.Download(data);
        }
        // All three are counted at once while the first is the current one; after the last, the
        // count falls back to 0 and the position to 1.
        Assert.Equal((3, 1), (Manager.m_files_num, Manager.m_load_files));
        StepUntil(() => names.Count == 3);
        Assert.Equal(["q0.zip", "q1.zip", "q2.zip"], names);
        Assert.Equal((0, 1), (Manager.m_files_num, Manager.m_load_files));
    }

    [Fact]
    public void The_progress_tip_shows_the_series_and_the_megabytes()
    {
        var manager = Manager;
        manager.m_files_num = 1;
        manager.m_rate = 0.5f;
        GlobalPath.isRelease = true;
        // A rate of 0.5 of 25 MB is 12.50; outside release mode the same state gives a fixed text
        // instead.
        Assert.Equal("Game files downloading [1/1] (12.50/25M)", manager.ProgressText(25));
        GlobalPath.isRelease = false;
        Assert.Equal("Server is being linked please wait!", manager.ProgressText(25));
    }
}
