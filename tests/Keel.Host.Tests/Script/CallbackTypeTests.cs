/*
 * Checks how a Lua function behaves once the host holds it as a delegate: which arguments it
 * receives, what it returns and how its errors surface. A script passes the function to
 * CallbackProbe, and the test calls the stored delegate directly. For argument checks the function
 * is the global record, whose result is read back through Got.
 */
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

public sealed class CallbackTypeTests : IDisposable
{
    private readonly LuaHost _lua = new();

    /// <summary>
    /// The argument count goes in front of the joined values, so a call without arguments gives
    /// "0:" and can be told from one with an empty string, "1:".
    /// </summary>
    public CallbackTypeTests() => _lua.DoString("got = nil function record(...) got = select('#', ...) .. ':' .. table.concat({...}, ',') end");

    public void Dispose()
    {
        CallbackProbe.Kept = null;
        _lua.Dispose();
    }

    /// <summary>
    /// T must be the delegate type that the named probe method takes, otherwise the cast fails.
    /// </summary>
    private T Keep<T>(string method) where T : Delegate
    {
        _lua.DoString($"CallbackProbe.{method}(record)");
        return (T)CallbackProbe.Kept!;
    }

    private object? Got => _lua.DoString("return got");

    [Fact]
    public void EachCallbackTypeGivesTheLuaFunctionItsValues()
    {
        Keep<EVENT_VOID>("KeepVoid")();
        Assert.Equal("0:", Got);
        Keep<Action>("KeepAction")();
        Assert.Equal("0:", Got);
        Keep<EVENT_ELEMENT>("KeepElement")("e");
        Assert.Equal("1:e", Got);
        Keep<EVENT_ELEMENT_FLOAT>("KeepFloat")(0.5f);
        Assert.Equal("1:0.5", Got);
        Keep<EVENT_ELEMENT_FLOAT3>("KeepFloat3")(1, 2, 3);
        // Float parameters arrive as Lua floats, hence "1.0", while a boxed int in a params call
        // stays "1".
        Assert.Equal("3:1.0,2.0,3.0", Got);
    }

    [Theory]
    [InlineData(new object[] { 1, "two", 3.5 }, "3:1,two,3.5")]
    [InlineData(new object[0], "0:")]
    [InlineData(null, "0:")]
    public void ParamsAreSpreadIntoSeparateArguments(object?[]? values, string expected)
    {
        Keep<EVENT_ELEMENT_PARAMS>("KeepParams")(values);
        Assert.Equal(expected, Got);
    }

    [Fact]
    public void ParamReturnsTheFirstResult()
    {
        _lua.DoString("CallbackProbe.KeepParam(function(v) return v .. '!', 'ignored' end)");
        Assert.Equal("hi!", ((EVENT_ELEMENT_PARAM)CallbackProbe.Kept!)("hi"));
    }

    [Fact]
    public void HostObjectsReachTheFunctionAsThemselves()
    {
        var timerless = new CLuaCall { strEventID = "x" };
        _lua.DoString("CallbackProbe.KeepElement(function(v) kept = v end)");
        ((EVENT_ELEMENT)CallbackProbe.Kept!)(timerless);
        Assert.Same(timerless, _lua.DoString("return kept"));
    }

    [Fact]
    public void ErrorInCallbackIsThrownToTheHostWithTraceback()
    {
        // The leading "=" makes Lua use the rest as the chunk name as it stands, which gives
        // "setup:1:" in the message.
        _lua.DoString("CallbackProbe.KeepVoid(function() error('callback broke') end)", "=setup");
        var e = Assert.Throws<LuaScriptException>(() => ((EVENT_VOID)CallbackProbe.Kept!)());
        Assert.Contains("setup:1: callback broke", e.Message);
        Assert.Contains("stack traceback:", e.Message);
    }
}
