using System.Diagnostics;
using Keel.DevServer.Web;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

/// <summary>A test against the development services: the build's keys match theirs and the area's links point at them.</summary>
public abstract class WebTest : HostStateTest, IClassFixture<DevServicesFixture>
{
    protected readonly DevServicesFixture Fixture;

    protected WebTest(DevServicesFixture fixture)
    {
        Fixture = fixture;
        Services.Faults.Clear();
        Services.Requests.Clear();
        UseBuild(PACKAGE_TYPE.AND);
    }

    protected DevWebServices Services => Fixture.Services;

    protected string Base => Services.BaseAddress.ToString();

    protected void UseBuild(PACKAGE_TYPE package)
    {
        Configure(TestKeys.Settings(package));
        GlobalPath.m_api = GlobalPath.m_data = Base;
    }

    /// <summary>The report lines of the desktop SDK (kind, address, error).</summary>
    protected string[] Reports()
    {
        var log = ((SDKInterfaceDesktop)SDKInterface.Instance).ReportLogPath;
        return File.Exists(log) ? File.ReadAllLines(log).Select(l => l[(l.IndexOf('\t') + 1)..]).ToArray() : [];
    }

    protected static int RequestsInFlight() => Keel.Engine.GameObject.Find(MainCamera.Name)?.Components.Count(c => c is CHTTPRequest) ?? 0;

    /// <summary>Steps frames until the condition holds; the limit only keeps a broken test from hanging.</summary>
    protected void StepUntil(Func<bool> done, TimeSpan? patience = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < (patience ?? TimeSpan.FromSeconds(60)))
        {
            Game.Step(1f / 60);
            Thread.Sleep(2);
        }
        Assert.True(done(), "The condition did not come true within the frames stepped.");
    }

    /// <summary>Steps until no request is in flight, then a few frames more for late deliveries.</summary>
    protected void StepUntilSettled()
    {
        StepUntil(() => RequestsInFlight() == 0);
        for (var i = 0; i < 5; i++) Game.Step(1f / 60);
    }

}
