using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Keel.Lua;

namespace Keel.Benchmarks.Lua;

/// <summary>
/// A script calling a host function with two numbers, 1,000 times per operation: through the
/// generated glue, against a hand-written KeraLua delegate function (the floor), a bare function
/// pointer without the error wrapper, and NLua's reflection as a peer.
/// </summary>
[MemoryDiagnoser]
public unsafe class LuaToHostCallBenchmarks
{
    // Kept in a field so the collector never frees the delegate Lua holds a pointer to.
    private static readonly KeraLua.LuaFunction FloorAdd = L =>
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        lua.PushNumber(lua.ToNumber(1) + lua.ToNumber(2));
        return 1;
    };

    private LuaHost _host = null!;
    private NLua.Lua _nlua = null!;
    private int _glueLoop;
    private int _floorLoop;
    private int _rawLoop;
    private NLua.LuaFunction _nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(BenchCalc).Module.ModuleHandle);
        _host = new LuaHost();
        var kera = KeraLua.Lua.FromIntPtr(_host.State)!;
        kera.Register("floor_add", FloorAdd);
        var L = _host.State;
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&RawAdd, 0);
        kera.SetGlobal("raw_add");
        _glueLoop = MakeLoop("BenchCalc.Add");
        _floorLoop = MakeLoop("floor_add");
        _rawLoop = MakeLoop("raw_add");

        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("add", typeof(BenchCalc).GetMethod(nameof(BenchCalc.Add)));
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString("return function() local add = add for i = 1, 1000 do add(i, 2) end end")[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _nlua.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawAdd(IntPtr L)
    {
        LuaApi.lua_pushnumber(L, LuaMarshal.CheckNumber(L, 1) + LuaMarshal.CheckNumber(L, 2));
        return 1;
    }

    /// <summary>A Lua function running the loop over the given callee, kept in the registry.</summary>
    private int MakeLoop(string callee)
    {
        _host.DoString($"bench_loop = function() local add = {callee} for i = 1, 1000 do add(i, 2) end end");
        var L = _host.State;
        fixed (byte* name = "bench_loop\0"u8) LuaApi.lua_getglobal(L, name);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    private void Run(int loop)
    {
        var L = _host.State;
        using var scope = _host.Enter();
        var top = _host.BeginCall();
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, loop);
        _host.Invoke(top, 0, 0);
        LuaApi.lua_settop(L, top);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 1000)]
    public void KeraLuaDelegateFloor() => Run(_floorLoop);

    [Benchmark(OperationsPerInvoke = 1000)]
    public void GeneratedGlue() => Run(_glueLoop);

    [Benchmark(OperationsPerInvoke = 1000)]
    public void BareFunctionPointer() => Run(_rawLoop);

    [Benchmark(OperationsPerInvoke = 1000)]
    public void NLuaReflection() => _nluaLoop.Call();
}
