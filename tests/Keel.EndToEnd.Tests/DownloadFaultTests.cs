/*
 * Sets a fault on one package at the test's own content service, runs the client against it, and
 * judges the result by the client's log, the service's request records and the files left on disk.
 * One test expects the update to finish, the other that it never reaches main.
 */
using Keel.DevServer.Cdn;

namespace Keel.EndToEnd.Tests;

/// <summary>The client's downloads against an outage and a package damaged on the server.</summary>
public class DownloadFaultTests
{
    [Fact]
    public void A_five_second_outage_in_the_middle_of_the_update_is_ridden_out()
    {
        using var services = new PatchServices();
        services.Services.Cdn.SetFault("keel/huoqu11.zip", DevCdnFault.RefuseFor(TimeSpan.FromSeconds(5)));
        using (var run = services.StartClient())
        {
            Assert.Equal(0, run.WaitForExit());
            Assert.Contains(UpdateFlowTests.MainRan, run.Log);
        }
        UpdateFlowTests.AssertUpdated(services);
        // More than one refusal shows that the client met the outage and tried again during it.
        Assert.True(services.Services.Cdn.Refused > 1);
    }

    [Fact]
    public void A_package_damaged_on_the_server_is_fetched_whole_four_times_then_given_up_as_damaged()
    {
        using var services = new PatchServices();
        services.Services.Cdn.SetFault("keel/first_publish.zip", DevCdnFault.DamagedAt(100));
        using var run = services.StartClient();
        Assert.True(run.WaitForLine("the server's file is damaged"));
        run.Kill();
        // Status 200 from offset 0 each time means a fresh whole download, not a resumed one.
        Assert.Equal([(200, 0L), (200, 0L), (200, 0L), (200, 0L)], services.Requests("keel/first_publish.zip").Select(r => (r.Status, r.Start)));
        Assert.DoesNotContain(UpdateFlowTests.MainRan, run.Log);
        Assert.False(services.LocalData().ContainsKey("firstPublish"));
        Assert.Empty(Directory.GetFiles(services.Persistent, "first_publish.zip"));
    }
}
