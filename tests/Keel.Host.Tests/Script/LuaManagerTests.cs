/*
 * Runs the Lua manager inside a stepped engine and checks start-up, module lookup, calls by dotted
 * path, queued events and restart. The constructor puts the manager and the frame pump on one
 * object and writes a main.lua that counts its starts and records the events it is given. Direct
 * calls reach the script at once; events queued with CallLuaFunc wait until the pump calls
 * OnUpdate in LateUpdate. InitLua must run before Eval, which needs the manager's current Lua
 * host. Logged errors are collected in _errors.
 */
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

public sealed class LuaManagerTests : IDisposable
{
    private const float Frame = 1f / 64;
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly ScriptFolder _scripts = new();
    private readonly GameObject _camera;
    private readonly CLuaManager _manager;
    private readonly AfterFramePump _pump;
    private readonly List<string> _errors = new();

    public LuaManagerTests()
    {
        Log.EchoToConsole = false;
        Log.MessageReceived += OnLog;
        _camera = new GameObject("Main Camera");
        _manager = _camera.AddComponent<CLuaManager>();
        _pump = _camera.AddComponent<AfterFramePump>();
        // The default script: started counts runs of main within one Lua state, events lists what
        // arrived as "id=value", and the event "chain" asks for a restart from inside its own
        // handler.
        _scripts.WriteScript("main.lua", """
            started = 0
            events = {}
            function main() started = started + 1 end
            function HandleEvent(id, value)
              events[#events + 1] = id .. "=" .. tostring(value)
              if id == "chain" then CLuaManager.GetInstance():ReInitLua() end
            end
            """);
    }

    public void Dispose()
    {
        // The runner may end a test on another thread than the one it ran on.
        _engine.MakeCurrent();
        _session.MakeCurrent();
        // Removes the handler so that later log messages no longer reach this test's list.
        Log.MessageReceived -= OnLog;
        EngineObject.DestroyImmediate(_camera);
        _scripts.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        // The list is locked because a message may be logged from another thread.
        if (kind == LogKind.Error) lock (_errors) _errors.Add(text);
    }

    /// <summary>
    /// Uses whichever Lua host the manager holds now, so after a restart it reads the new state and
    /// not the old one.
    /// </summary>
    private object? Eval(string expression) => _manager.Lua!.DoString("return " + expression);

    [Fact]
    public void InitLuaRequiresMainAndCallsItsMain()
    {
        _manager.InitLua();
        Assert.Equal(1, Eval("started"));
        Assert.Same(_manager, CLuaManager.GetInstance());
    }

    [Fact]
    public void ModuleIsLookedUpOnDiskFirstThenInBuiltInResources()
    {
        // The dot in a module name stands for a folder, so "ui.login" is ui/login.lua on disk. It
        // exists in both places with different results, which shows which one was taken.
        _scripts.WriteScript("ui/login.lua", "return 'disk'");
        _scripts.AddBuiltIn("LuaScript/ui/login", "return 'built-in'");
        _scripts.AddBuiltIn("LuaScript/ui/shop", "return 'built-in shop'");
        _manager.InitLua();
        Assert.Equal("disk", Eval("require('ui.login')"));
        Assert.Equal("built-in shop", Eval("require('ui.shop')"));
        var e = Assert.Throws<LuaScriptException>(() => Eval("require('ui.none')"));
        Assert.Contains("module 'ui.none' not found", e.Message);
    }

    [Fact]
    public void MainComesFromBuiltInWhenTheFolderHasNone()
    {
        // The constructor wrote this file, so it has to go before the built-in copy can be
        // reached.
        File.Delete(ScriptSources.LuaFolder + "main.lua");
        _scripts.AddBuiltIn("LuaScript/main", "function main() started = 'built-in' end");
        _manager.InitLua();
        Assert.Equal("built-in", Eval("started"));
    }

    [Fact]
    public void MissingFunctionIsLoggedOncePerCall()
    {
        _manager.InitLua();
        _manager.CallFunction("x.y", null);
        _manager.CallFunction("x.y", new object[] { 1 });
        // Here started is a number, not a table. Following the path into it has to end in the same
        // logged message and a null result, not in a Lua error.
        Assert.Null(_manager.CallFunctionByName("started.z", 1));
        lock (_errors)
        {
            Assert.Equal(2, _errors.Count(t => t == "Can not find the lua function :x.y"));
            Assert.Single(_errors, t => t == "Can not find the lua function :started.z");
        }
    }

    [Fact]
    public void A_module_a_script_replaces_between_two_calls_is_called_new_on_the_second()
    {
        // Swap removes its own module while it is still running, and must nevertheless finish and
        // return its value.
        _scripts.WriteScript("mod.lua", """
            local M = {}
            function M.Get() return "old" end
            function M.Swap()
              package.loaded.mod = nil
              mod = nil
              return "swapped"
            end
            return M
            """);
        _manager.InitLua();
        _manager.Lua!.DoString("mod = require 'mod'");
        Assert.Equal("old", _manager.CallFunctionByName("mod.Get", null));
        // Replaced as a whole table, then only its function, then taken away: each call sees the change.
        _manager.Lua.DoString("mod = { Get = function() return 'new' end }");
        Assert.Equal("new", _manager.CallFunctionByName("mod.Get", null));
        _manager.Lua.DoString("mod.Get = function() return 'newer' end");
        Assert.Equal("newer", _manager.CallFunctionByName("mod.Get", null));
        // Replacing the global left package.loaded alone, so require hands back the first table,
        // the one that has Swap. After Swap the global is gone, and the last call must report the
        // function as missing instead of using a remembered one.
        _manager.Lua.DoString("mod = require 'mod'");
        Assert.Equal("swapped", _manager.CallFunctionByName("mod.Swap", null));
        Assert.Null(_manager.CallFunctionByName("mod.Get", null));
        lock (_errors) Assert.Single(_errors, t => t == "Can not find the lua function :mod.Get");
    }

    [Fact]
    public void A_call_by_path_from_inside_a_script_call_a_finalizer_and_under_a_strict_globals_table_works()
    {
        // The last line makes reading an undefined global an error. Looking up a path must not
        // trigger that, or the call to "nowhere.Fn" below would raise it instead of logging the
        // missing function.
        _scripts.WriteScript("inner.lua", """
            inner = {}
            function inner.Twice(v) return v * 2 end
            function inner.Outer(v)
              -- The host calls back into Lua while this call runs.
              return QueueFromScript.CallByPath("inner.Twice", v) + 1
            end
            function inner.Deep() error("deep fault") end
            function inner.Finalized()
              -- A finalizer runs inside the collection the host asks for, and calls the host back.
              setmetatable({}, { __gc = function() collected = QueueFromScript.CallByPath("inner.Twice", 4) end })
            end
            function inner.OuterOfDeep() return QueueFromScript.CallByPath("inner.Deep", 0) end
            setmetatable(_G, { __index = function(_, k) error("undefined global " .. tostring(k), 2) end })
            """);
        _manager.InitLua();
        // The script's calls back into the host go through this manager, so it is set before any
        // of them runs.
        QueueFromScript.Manager = _manager;
        _manager.Lua!.DoString("require 'inner'");
        // The inner call doubles 3 to 6 while the outer one is still running, and the outer adds
        // 1.
        Assert.Equal(7, _manager.CallFunctionByName("inner.Outer", 3));
        var e = Assert.Throws<LuaScriptException>(() => _manager.CallFunctionByName("inner.OuterOfDeep", 0));
        Assert.Contains("inner:7: deep fault", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        // The same call again shows that the failed nested call left the Lua state usable.
        Assert.Equal(7, _manager.CallFunctionByName("inner.Outer", 3));
        _manager.CallFunction("inner.Finalized", null);
        // The table made in Finalized is unreachable by now, so this collection runs its
        // finalizer, which calls the host and stores 4 * 2 = 8.
        _manager.GC();
        // A plain read of the global would raise the strict-table error if it were not set; rawget
        // gives nil instead.
        Assert.Equal(8, _manager.Lua.DoString("return rawget(_G, 'collected')"));
        Assert.Null(_manager.CallFunctionByName("nowhere.Fn", 3));
        lock (_errors) Assert.Single(_errors, t => t == "Can not find the lua function :nowhere.Fn");
    }

    [Fact]
    public void CallShapesReachTheScript()
    {
        _scripts.WriteScript("probe.lua", """
            probe = {}
            function probe.Two(...) got = select('#', ...) .. ":" .. table.concat({...}, ",") end
            function probe.Three(x, y, z) got = x + y + z end
            function probe.Double(v) return v * 2 end
            """);
        _manager.InitLua();
        _manager.Lua!.DoString("require 'probe'");
        // The array is spread into separate arguments, so the function counts two. CallFunctionOne
        // below takes its three values directly: 1 + 2 + 3.5 = 6.5.
        _manager.CallFunction("probe.Two", new object[] { 1, "b" });
        Assert.Equal("2:1,b", Eval("got"));
        _manager.CallFunctionOne("probe.Three", 1, 2, 3.5f);
        Assert.Equal(6.5, Eval("got"));
        Assert.Equal(42, _manager.CallFunctionByName("probe.Double", 21));
        // This event goes to HandleEvent during the call, with no frame step in between.
        _manager.CallLuaFuncEvent("E", "v");
        Assert.Equal("E=v", Eval("events[1]"));
    }

    [Fact]
    public void LuaErrorOfACallReachesTheCallerWithTraceback()
    {
        _scripts.WriteScript("bad.lua", "bad = {} function bad.Go() error('broken handler') end");
        _manager.InitLua();
        _manager.Lua!.DoString("require 'bad'");
        // Unlike a missing function, which is only logged, a function that fails throws to the
        // caller.
        var e = Assert.Throws<LuaScriptException>(() => _manager.CallFunction("bad.Go", null));
        Assert.Contains("bad:1: broken handler", e.Message);
        Assert.Contains("stack traceback:", e.Message);
    }

    [Fact]
    public void QueuedEventsArriveAfterTheFrameInOrderWithThoseQueuedDuringDelivery()
    {
        _manager.InitLua();
        // The wrapper records the event first and fails on "c" afterwards, so "c=3" is still
        // listed, and "d" shows that delivery went on past the error.
        _manager.Lua!.DoString("""
            local old = HandleEvent
            function HandleEvent(id, value)
              old(id, value)
              if id == "c" then error("handler fails on c") end
            end
            """);
        string? seenDuringFrame = null;
        _pump.DuringFrame = () =>
        {
            _manager.CallLuaFunc("a", 1);
            _manager.CallLuaFunc("b", 2);
            _manager.CallLuaFunc("c", 3);
            _manager.CallLuaFunc("d", 4);
            // Read during Update, after four events were queued: the list must still be empty,
            // since delivery waits for LateUpdate.
            seenDuringFrame = (string?)Eval("table.concat(events, ' ')");
        };
        _engine.Step(Frame);
        Assert.Equal("", seenDuringFrame);
        Assert.Equal("a=1 b=2 c=3 d=4", Eval("table.concat(events, ' ')"));
        Assert.Equal(0, _manager.QueuedEventCount);
        // The handler's error ends up in the log and does not leave the engine step as an
        // exception.
        Assert.Contains(_errors, t => t.Contains("handler fails on c"));
    }

    [Fact]
    public void EventQueuedDuringDeliveryIsDeliveredInTheSamePass()
    {
        _manager.InitLua();
        _pump.DuringFrame = () => _manager.CallLuaFunc("first", 1);
        _pump.AfterDelivery = () => _pump.DuringFrame = null;
        // The handler queues another event while the queue is being emptied. With a single step,
        // "second" arrives only if the same pass also delivers what was added meanwhile.
        _manager.Lua!.DoString("""
            local old = HandleEvent
            function HandleEvent(id, value)
              old(id, value)
              if id == "first" then QueueFromScript.Queue("second", 2) end
            end
            """);
        QueueFromScript.Manager = _manager;
        _engine.Step(Frame);
        Assert.Equal("first=1 second=2", Eval("table.concat(events, ' ')"));
    }

    [Fact]
    public void ReInitLuaRestartsOnlyAfterTheFrame()
    {
        _manager.InitLua();
        var first = _manager.Lua;
        LuaHost? duringLate = null;
        // The "chain" handler asks for the restart from inside the Lua state that would be
        // replaced, so that state has to live until the call has returned.
        _pump.DuringFrame = () =>
        {
            _manager.CallLuaFunc("chain", 0);
            _pump.DuringFrame = null;
        };
        // Runs right after delivery, still within the frame, where the manager must hold the old
        // host. The new one is there once the step is over.
        _pump.AfterDelivery = () => duringLate = _manager.Lua;
        _engine.Step(Frame);
        Assert.Same(first, duringLate);
        Assert.NotSame(first, _manager.Lua);
        Assert.True(first!.IsDisposed);
        // The count is 1 and not 2 because main ran in a fresh state that had set started back to
        // 0.
        Assert.Equal(1, Eval("started"));
    }

    [Fact]
    public void SocketDataGoesToHandleSocketData()
    {
        _manager.InitLua();
        _manager.Lua!.DoString("function HandleSocketData(p) got = p end");
        // A plain object is enough here, because the test checks that the script receives the very
        // same instance.
        var package = new object();
        _manager.DeliverSocketData(package);
        Assert.Same(package, Eval("got"));
    }
}
