/*
 * Checks how Lua functions become .NET delegates: how their arguments and results are passed, and
 * how long they live. The fixture class Calc calls them at once or keeps one in a static field.
 */
using Keel.Lua.Tests.Fixtures;

namespace Keel.Lua.Tests;

public sealed class CallbackTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Count 2 passes the array {0, 10}. Count -1 passes a null array, which must act like the
    /// empty one and give no arguments.
    /// </summary>
    [Theory]
    [InlineData(2, "2:0,10")]
    [InlineData(0, "0:")]
    [InlineData(-1, "0:")]
    public void ArrayIsSpreadIntoArguments(int count, string expected)
    {
        var result = _lua.DoString($$"""
            local got
            Calc.RunSpread(function(...) got = select('#', ...) .. ":" .. table.concat({...}, ",") end, {{count}})
            return got
            """);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void OneInOneOutAndThreeNumbers()
    {
        Assert.Equal(42, _lua.DoString("return Calc.RunMap(function(v) return v * 2 end, 21)"));
        Assert.Equal("1.5 2.5 3.5", _lua.DoString("local s Calc.RunFloat3(function(x, y, z) s = x .. ' ' .. y .. ' ' .. z end) return s"));
    }

    [Fact]
    public void KeptCallbackRunsLaterAndStopsWithItsState()
    {
        _lua.DoString("count = 0 Calc.KeepVoid(function() count = count + 1 end)");
        Calc.LastVoid!();
        Calc.LastVoid!();
        Assert.Equal(2, _lua.DoString("return count"));
        var callback = Calc.LastVoid!;
        _lua.Dispose();
        // With its Lua state gone, the kept delegate must return quietly instead of throwing.
        callback();
        // The field is static and would otherwise outlive this test.
        Calc.LastVoid = null;
    }

    [Fact]
    public void NilGivesNoDelegate()
    {
        _lua.DoString("Calc.KeepVoid(nil)");
        Assert.Null(Calc.LastVoid);
    }
}
