using Keel.DevServer.Cdn;
using Keel.DevServer.Web;

namespace Keel.EndToEnd.Tests;

/// <summary>What the client's console says: a short account of a good start, and failures named with what follows.</summary>
public class StartLogTests
{
    // Words of a failure in the host's lines, in either language of its texts.
    private static readonly string[] FailureWords = ["error", "fail", "exception", "cannot", "can not", "refused", "warn", "dropped", "异常", "不一致", "===="];

    [Fact]
    public void A_first_start_as_the_readme_runs_it_reads_as_steps_with_no_failure()
    {
        var persistent = Directory.CreateTempSubdirectory("keel-first-start-").FullName;
        try
        {
            // The client reads these keys beside itself; made here so that no test races to make them.
            PatchServices.ClientKeys();
            using var run = ClientRun.Start(persistent, port: null);
            Assert.Equal(0, run.WaitForExit());
            var lines = run.Lines;
            Assert.All(lines, line => Assert.DoesNotContain(FailureWords, word => line.Contains(word, StringComparison.OrdinalIgnoreCase)));
            foreach (var step in new[]
                     {
                         "Development services at http://127.0.0.1:", "Area 1 (Keel): web services at http://127.0.0.1:", "Game information received: game keel.",
                         "Fetched first_publish.zip: ", "Unpacked first_publish.zip: ", "Fetched huoqu12.zip: ", "Unpacked huoqu_asset2.zip: ",
                         "Started the scripts at version 1.12.0",
                     })
                Assert.Contains(lines, line => line.StartsWith(step, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(persistent, true);
        }
    }

    [Fact]
    public void A_server_error_for_the_game_information_is_logged_with_what_follows()
    {
        using var services = new PatchServices();
        services.Services.Faults.Set("gapis/init", DevFault.ServerError);
        using var run = services.StartClient();
        Assert.True(run.WaitForLine("Start-up stops here"));
        run.Kill();
        Assert.Contains(run.Lines, l => l.StartsWith("[Warning] http://127.0.0.1:" + services.Services.Port + "/gapis/init answered HTTP 500", StringComparison.Ordinal));
        var stop = Assert.Single(run.Lines, l => l.Contains("Start-up stops here", StringComparison.Ordinal));
        Assert.StartsWith("[Error] GetGameInfo: the game information cannot be read: ", stop, StringComparison.Ordinal);
        Assert.Empty(services.Requests());
    }

    [Fact]
    public void A_package_dropped_halfway_is_logged_as_a_warning_and_fetched_again_from_what_was_kept()
    {
        using var services = new PatchServices();
        services.Services.Cdn.SetFault("keel/first_publish.zip", DevCdnFault.DropAfter(500) with { Times = 1 });
        using var run = services.StartClient();
        Assert.Equal(0, run.WaitForExit());
        var asked = services.Requests("keel/first_publish.zip");
        // A reset connection may take unread bytes with it, so the second request starts wherever the file ended.
        Assert.Equal(2, asked.Count);
        var warning = Assert.Single(run.Lines, l => l.StartsWith("[Warning] Fetching first_publish.zip failed: ", StringComparison.Ordinal));
        Assert.Contains("Trying again from byte " + asked[1].Start + " (", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Contains("Fetched first_publish.zip: " + new FileInfo(services.CdnFile("first_publish.zip")).Length + " bytes", run.Log, StringComparison.Ordinal);
    }
}
