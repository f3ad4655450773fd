using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Client;

/// <summary>Runs the follow camera's frame and after-frame steps, as the start-up component does once the game runs.</summary>
internal sealed class DemoCameraPump : Component
{
    protected override void Update() => CCameraControl.GetInstance()?.OnUpdate();

    protected override void LateUpdate() => CCameraControl.GetInstance()?.OnLateUpdate();
}
