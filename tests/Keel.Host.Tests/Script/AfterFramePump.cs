using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

/// <summary>Stands in for the start-up driver's frame pump: runs an action in the frame and the Lua manager's delivery after it.</summary>
public sealed class AfterFramePump : Component
{
    public Action? DuringFrame { get; set; }

    public Action? AfterDelivery { get; set; }

    protected override void Update() => DuringFrame?.Invoke();

    protected override void LateUpdate()
    {
        CLuaManager.GetInstance()?.OnUpdate();
        AfterDelivery?.Invoke();
    }
}
