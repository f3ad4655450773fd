using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

/// <summary>Lets a test script queue an event, as host code reacting to a script would.</summary>
[ScriptVisible]
public static class QueueFromScript
{
    [ThreadStatic]
    public static CLuaManager? Manager;

    [ScriptVisible]
    public static void Queue(string id, object? value) => Manager?.CallLuaFunc(id, value);
}
