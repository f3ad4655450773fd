/*
 * Checks how host objects live inside a Lua state: one object maps to one Lua value, an object
 * nobody refers to is released, and a script's reference keeps one alive. Every test gets its own
 * LuaHost, because xUnit builds a new instance of the class for each test and disposes it
 * afterwards. Scripts passed to DoString do the work, while LiveObjectCount and HeapBytes show
 * what is left behind.
 */
using System.Runtime.CompilerServices;
using Keel.Lua.Tests.Fixtures;

namespace Keel.Lua.Tests;

public sealed class ObjectTranslatorTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void SameHostObjectIsTheSameLuaValue()
    {
        var buffer = new TestBuffer();
        Calc.LastObject = buffer;
        // Indexing a table ignores any custom equality, so t[b] finds the entry stored under a
        // only if both calls returned the very same userdata.
        Assert.Equal(true, _lua.DoString("""
            local a, b = Calc.Last(), Calc.Last()
            local t = { [a] = 1 }
            return rawequal(a, b) and t[b] == 1 and Calc.Same(a) == a
            """));
        Calc.LastObject = null;
    }

    [Fact]
    public void CollectorReleasesObjectsNoScriptHolds()
    {
        var weak = PushAndForget();
        // Lua collects first, since its value has to go before the host object can become
        // unreachable. The second GC.Collect frees objects that were only waiting for their
        // finalizers.
        _lua.Collect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
        Assert.Equal(0, _lua.LiveObjectCount);
    }

    /// <summary>
    /// Kept out of line so that no temporary in the caller's stack frame still refers to the object
    /// when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PushAndForget()
    {
        _lua.DoString("local b = TestBuffer() b:WriteInt(1) held = b");
        var weak = new WeakReference(_lua.DoString("return held"));
        _lua.DoString("held = nil");
        return weak;
    }

    [Fact]
    public void ObjectHeldByScriptStaysAliveAndKeepsIdentity()
    {
        _lua.DoString("kept = TestBuffer() kept.Tag = 'k'");
        _lua.Collect();
        GC.Collect();
        Assert.Equal("k", _lua.DoString("return Calc.Same(kept).Tag"));
        Assert.Equal(true, _lua.DoString("return Calc.Same(kept) == kept"));
    }

    [Fact]
    public void ForeignUserdataIsNotTakenForHostObject()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("Calc.Describe(io.stdout)"));
        Assert.Contains("bad argument #1 (TestBuffer expected, got userdata)", e.Message);
    }

    [Fact]
    public void The_object_cache_gives_back_a_burst_once_it_is_collected()
    {
        _lua.DoString("kept = TestBuffer() kept.Tag = 'k'");
        _lua.Collect();
        var before = _lua.HeapBytes;
        _lua.DoString("local t = {} for i = 1, 50000 do t[i] = TestBuffer() end");
        _lua.Collect();
        var afterBurst = _lua.HeapBytes;
        // The next object made notices the cache is mostly empty and rebuilds it with the live entries.
        _lua.DoString("fresh = TestBuffer()");
        _lua.Collect();
        // Guards the test itself: if the burst left little memory behind, the drop checked next
        // would prove nothing.
        Assert.True(afterBurst - before > 500_000, $"the burst left {afterBurst - before} bytes: the test no longer shows the fault");
        Assert.True(_lua.HeapBytes - before < 20_000, $"{_lua.HeapBytes - before} bytes left of the burst");
        Assert.Equal(true, _lua.DoString("return Calc.Same(kept) == kept and Calc.Same(kept).Tag == 'k'"));
        // Only the globals kept and fresh still hold an object.
        Assert.Equal(2, _lua.LiveObjectCount);
    }
}
