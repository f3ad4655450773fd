/*
 * Times 1,000 buffer reads from Lua through two routes, the bound method and a registered
 * delegate. Setup compiles one Lua loop per route and keeps each as a registry reference; both
 * benchmarks pass theirs to Run, so only the read call differs. Host and buffer are shared.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Keel.Host.Net;
using Keel.Lua;

namespace Keel.Benchmarks.Lua;

/// <summary>
/// A script reading 1,000 ints from a message buffer with buf:ReadInt() through the generated glue,
/// against a hand-written KeraLua delegate function doing the same read (the floor).
/// </summary>
[MemoryDiagnoser]
public unsafe class ByteBufferReadBenchmarks
{
    private static readonly KeraLua.LuaFunction FloorRead = L =>
    {
        var buffer = LuaMarshal.CheckSelf<CByteBuffer>(L, "CByteBuffer");
        KeraLua.Lua.FromIntPtr(L)!.PushInteger(buffer.ReadInt());
        // Tells Lua that one result, the pushed integer, is on the stack.
        return 1;
    };

    private LuaHost _host = null!;
    private CByteBuffer _buffer = null!;
    private int _glueLoop;
    private int _floorLoop;

    [GlobalSetup]
    public void Setup()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(CByteBuffer).Module.ModuleHandle);
        _host = new LuaHost();
        _buffer = new CByteBuffer();
        for (var i = 0; i < 1000; i++) _buffer.WriteInt(i);
        KeraLua.Lua.FromIntPtr(_host.State)!.Register("floor_read", FloorRead);
        _glueLoop = MakeLoop("return function(buf) for i = 1, 1000 do buf:ReadInt() end end");
        // The local spares the floor a global lookup on each pass.
        _floorLoop = MakeLoop("return function(buf) local read = floor_read for i = 1, 1000 do read(buf) end end");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private int MakeLoop(string chunk)
    {
        var loop = (LuaFunction)_host.DoString(chunk)!;
        var L = _host.State;
        loop.Push(L);
        // Pops the function and returns its integer key; the registry entry keeps it from being
        // collected.
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    private void Run(int loop)
    {
        // Each run consumes all 1,000 ints, so reading must start over.
        _buffer.Reset();
        var L = _host.State;
        using var scope = _host.Enter();
        var top = _host.BeginCall();
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, loop);
        _host.PushObject(L, _buffer);
        // One argument, the buffer, and no results.
        _host.Invoke(top, 1, 0);
        LuaApi.lua_settop(L, top);
    }

    [Benchmark(Baseline = true)]
    public void KeraLuaDelegateFloor() => Run(_floorLoop);

    [Benchmark]
    public void GeneratedGlue() => Run(_glueLoop);
}
