using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;

namespace Keel.Host.Tests.Input;

/// <summary>Stands in for the start-up driver: the camera control's input step in the frame; queued script events and the camera's placement after it.</summary>
public sealed class FramePump : Component
{
    public CCameraControl? Control { get; set; }

    protected override void Update() => Control?.OnUpdate();

    protected override void LateUpdate()
    {
        CLuaManager.GetInstance()?.OnUpdate();
        Control?.OnLateUpdate();
    }
}
