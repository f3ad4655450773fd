/*
 * Checks the choice of an area by speed of answer: two areas are offered, one on a port where
 * nothing listens and one on the running development services. The start-up component must pick
 * the second and take its address as the api link.
 */
using System.Net;
using System.Net.Sockets;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Startup;

public sealed class CMainProgramRaceTests : WebTest
{
    public CMainProgramRaceTests(DevServicesFixture fixture) : base(fixture)
    {
        BuiltIn["txt/data_game"] = """{ "bigVersion": "1", "local_debug": "1" }""";
    }

    private static string Area(string code, int port) =>
        $"""["{code}", "n", "0|127|0|0|1:{port}", "0|127|0|0|1:{port}", "8", "1", "", "0|127|0|0|1:{port}", "keel"]""";

    [Fact]
    public void The_area_whose_service_answers_first_is_chosen_though_no_links_are_set_yet()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped, connections to
        // that port are refused.
        var dead = new TcpListener(IPAddress.Loopback, 0);
        dead.Start();
        var deadPort = ((IPEndPoint)dead.LocalEndpoint).Port;
        dead.Stop();
        // The type "delay" asks for the race, and the dead area comes first, so simply taking the
        // first row would fail.
        BuiltIn["txt/area_info"] = $$"""{ "type": ["delay"], "1": {{Area("1", deadPort)}}, "2": {{Area("2", Services.Port)}} }""";
        GlobalPath.m_api = GlobalPath.m_data = GlobalPath.m_cdn = "";

        new GameObject("start").AddComponent<CMainProgram>();
        StepUntil(() => GlobalPath.areaSelect is not null);

        Assert.Equal(("2", Base), (GlobalPath.areaSelect, GlobalPath.m_api));
        Assert.Equal(1, Services.Requests.CountOf(""));
    }
}
