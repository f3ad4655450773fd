using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Client;

/// <summary>
/// Runs the follow camera's frame and after-frame steps while the client is still patching; once the
/// game has started the start-up component pumps the camera itself, and this stands aside.
/// </summary>
internal sealed class DemoCameraPump : Component
{
    private static bool GameIsPumping => CMainProgram.GetInstance() is { IsActiveAndEnabled: true };

    protected override void Update()
    {
        if (!GameIsPumping) CCameraControl.GetInstance()?.OnUpdate();
    }

    protected override void LateUpdate()
    {
        if (!GameIsPumping) CCameraControl.GetInstance()?.OnLateUpdate();
    }
}
