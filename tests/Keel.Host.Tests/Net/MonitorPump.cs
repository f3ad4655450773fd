using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

/// <summary>Stands in for the start-up component, the frame pump that calls the monitor's frame step every frame.</summary>
internal sealed class MonitorPump : Component
{
    public CNetMonitor? Target { get; set; }

    protected override void Update() => Target?.OnUpdate();
}
