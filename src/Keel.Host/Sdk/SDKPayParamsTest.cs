using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>A test payment record the scripts may fill; the host does not read it.</summary>
[ScriptVisible]
public sealed class SDKPayParamsTest
{
    [ScriptVisible] public string? agent;
    [ScriptVisible] public string? sdkuserid;
    [ScriptVisible] public string? order;
    [ScriptVisible] public int money;
    [ScriptVisible] public int time;
    [ScriptVisible] public string? cporder;
    [ScriptVisible] public string? sign;
}
