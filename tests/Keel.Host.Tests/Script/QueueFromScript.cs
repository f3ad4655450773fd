using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

/// <summary>Lets a test script reach the Lua manager as host code reacting to a script would: queue an event, or call a script function by path at once.</summary>
[ScriptVisible]
public static class QueueFromScript
{
    [ThreadStatic]
    public static CLuaManager? Manager;

    [ScriptVisible]
    public static void Queue(string id, object? value) => Manager?.CallLuaFunc(id, value);

    [ScriptVisible]
    public static object? CallByPath(string path, object? value) => Manager?.CallFunctionByName(path, value);
}
