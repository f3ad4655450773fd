using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Characters;

/// <summary>The character functions that scripts provide, called by dotted path; nothing happens before the scripts run.</summary>
internal static class ScriptCalls
{
    public static void Call(string function, object? argument)
    {
        if (CLuaManager.GetInstance() is not { Lua: not null } lua) return;
        try
        {
            lua.CallFunctionByName(function, argument);
        }
        catch (Exception e)
        {
            // A failing script handler must not stop the frame step that called it.
            ScriptFaults.Report(function, e);
        }
    }

    public static void Call(string function, object?[]? arguments)
    {
        if (CLuaManager.GetInstance() is not { Lua: not null } lua) return;
        try
        {
            lua.CallFunction(function, arguments);
        }
        catch (Exception e)
        {
            ScriptFaults.Report(function, e);
        }
    }

    /// <summary>Calls a function that takes no arguments.</summary>
    public static void Call(string function) => Call(function, (object?[]?)null);

    public static void Post(string eventId, object? value) => CLuaManager.GetInstance()?.CallLuaFunc(eventId, value);
}
