using System.Text;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Benchmarks.Lua;

/// <summary>
/// The host calling a script function with three numbers: by dotted path through the Lua manager (a
/// module's function and a global one), against a raw protected call of a reference kept in the
/// registry (the floor). The path is walked on every call, so a replaced module is always seen.
/// </summary>
[MemoryDiagnoser]
public class HostToLuaCallBenchmarks
{
    private Keel.Engine.Engine _engine = null!;
    private GameObject _holder = null!;
    private CLuaManager _manager = null!;
    private int _cached;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new Keel.Engine.Engine();
        _ = new Keel.Host.Session.HostSession();
        ScriptSources.BuiltInText = path => path == "LuaScript/main"
            ? Encoding.UTF8.GetBytes("bench = {} function bench.Sink(x, y, z) end Sink = bench.Sink function main() end")
            : null;
        _holder = new GameObject("Main Camera");
        _manager = _holder.AddComponent<CLuaManager>();
        _manager.InitLua();
        var lua = _manager.Lua!;
        var top = LuaApi.lua_gettop(lua.State);
        lua.PushFunction("bench.Sink", top);
        _cached = LuaApi.luaL_ref(lua.State, LuaApi.RegistryIndex);
        LuaApi.lua_settop(lua.State, top);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineObject.DestroyImmediate(_holder);
        ScriptSources.BuiltInText = null;
    }

    [Benchmark(Baseline = true)]
    public void RawPcallOfCachedReference()
    {
        var L = _manager.Lua!.State;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cached);
        LuaApi.lua_pushnumber(L, 1);
        LuaApi.lua_pushnumber(L, 2);
        LuaApi.lua_pushnumber(L, 3);
        if (LuaApi.lua_pcallk(L, 3, 0, 0, IntPtr.Zero, IntPtr.Zero) != 0) throw new InvalidOperationException();
    }

    [Benchmark]
    public void CallByDottedPath() => _manager.CallFunctionOne("bench.Sink", 1, 2, 3);

    /// <summary>The shape of the frame's own calls ("HandleSocketData", "HandleEvent"): a global function.</summary>
    [Benchmark]
    public void CallGlobalByName() => _manager.CallFunctionOne("Sink", 1, 2, 3);
}
