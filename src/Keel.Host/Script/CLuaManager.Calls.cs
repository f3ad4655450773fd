using Keel.Host.Session;
using Keel.Lua;

namespace Keel.Host.Script;

// Calling script functions by dotted path: at once, or queued for delivery to the event handler after the frame.
public sealed partial class CLuaManager
{
    /// <summary>Calls the function at the path with the array's elements as separate arguments; results are ignored.</summary>
    public void CallFunction(string strFunction, object?[]? oParams)
    {
        if (!Begin(strFunction, out var lua, out var top)) return;
        using var scope = lua.Enter();
        var n = LuaMarshal.PushSpread(lua, lua.State, oParams);
        lua.Invoke(top, n, 0);
        LuaApi.lua_settop(lua.State, top);
    }

    /// <summary>Calls the function at the path with three numbers.</summary>
    public void CallFunctionOne(string strFunction, float x, float y, float z)
    {
        if (!Begin(strFunction, out var lua, out var top)) return;
        using var scope = lua.Enter();
        var L = lua.State;
        LuaApi.lua_pushnumber(L, x);
        LuaApi.lua_pushnumber(L, y);
        LuaApi.lua_pushnumber(L, z);
        lua.Invoke(top, 3, 0);
        LuaApi.lua_settop(L, top);
    }

    /// <summary>Calls the function at the path with one argument and returns its first result.</summary>
    public object? CallFunctionByName(string strFunction, object? name)
    {
        if (!Begin(strFunction, out var lua, out var top)) return null;
        using var scope = lua.Enter();
        var L = lua.State;
        lua.Push(L, name);
        lua.Invoke(top, 1, 1);
        var result = lua.ToObject(L, -1);
        LuaApi.lua_settop(L, top);
        return result;
    }

    /// <summary>Calls the event handler at once with the event id and its value.</summary>
    public void CallLuaFuncEvent(string strEventID, object? oParams)
    {
        if (!Begin(HANDLE_EVENT, out var lua, out var top)) return;
        using var scope = lua.Enter();
        var L = lua.State;
        LuaText.Push(L, strEventID);
        lua.Push(L, oParams);
        lua.Invoke(top, 2, 0);
        LuaApi.lua_settop(L, top);
    }

    /// <summary>Hands one received package or connection notice to the scripts' "HandleSocketData".</summary>
    public void DeliverSocketData(object package)
    {
        if (!Begin(ScriptEntryPoints.HandleSocketData, out var lua, out var top)) return;
        using var scope = lua.Enter();
        lua.PushObject(lua.State, package);
        lua.Invoke(top, 1, 0);
        LuaApi.lua_settop(lua.State, top);
    }

    /// <summary>Queues the event for the event handler after the current frame.</summary>
    public void CallLuaFunc(string strEventID, object? oParams)
    {
        CLuaCall call;
        if (m_lstLuaCallFree.Count > 0)
        {
            call = m_lstLuaCallFree[^1];
            m_lstLuaCallFree.RemoveAt(m_lstLuaCallFree.Count - 1);
        }
        else
        {
            call = new CLuaCall();
        }
        call.strEventID = strEventID;
        call.oParams = oParams;
        m_lstLuaCall.Add(call);
    }

    /// <summary>
    /// Delivers the queued events, oldest first, including those queued meanwhile. A failing event is
    /// logged and recycled like the others, so it is delivered once and the rest still arrive.
    /// </summary>
    public void OnUpdate()
    {
        while (m_lstLuaCall.Count > 0)
        {
            var call = m_lstLuaCall[0];
            m_tmpCall = call;
            m_lstLuaCall.RemoveAt(0);
            try
            {
                CallLuaFuncEvent(call.strEventID ?? "", call.oParams);
            }
            catch (LuaScriptException e)
            {
                ScriptFaults.Report(HANDLE_EVENT + " (" + call.strEventID + ")", e);
            }
            finally
            {
                call.Clear();
                m_lstLuaCallFree.Add(call);
                m_tmpCall = null;
            }
        }
    }

    /// <summary>Events waiting for delivery.</summary>
    public int QueuedEventCount => m_lstLuaCall.Count;

    /// <summary>Pushes the function at the path under the traceback handler; a missing one is logged and nothing is left on the stack.</summary>
    private bool Begin(string path, out LuaHost lua, out int top)
    {
        lua = m_luaSvr!;
        top = 0;
        if (lua is not null && lua.BeginCall(path, out top)) return true;
        DB.LogError("Can not find the lua function :" + path);
        return false;
    }
}
