/*
 * Checks that errors cross between .NET and Lua in both directions with readable text. A .NET
 * exception becomes a Lua error that pcall can catch, and an uncaught Lua error reaches the caller
 * as LuaScriptException. The chunk names given to DoString appear in the messages, so the tests
 * can also check the reported line.
 */
namespace Keel.Lua.Tests;

public sealed class ErrorTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void HostErrorBecomesLuaErrorAtTheScriptLine()
    {
        var result = _lua.DoString("""
            local ok, err = pcall(function()
              Calc.Fail("boom")
            end)
            return tostring(ok) .. "|" .. err
            """, "@game.lua");
        // Fail stands on the script's second line, hence game.lua:2, followed by the exception's
        // type and message.
        Assert.Equal("false|game.lua:2: InvalidOperationException: boom", result);
    }

    [Theory]
    [InlineData("Calc.Add('x', 1)", "bad argument #1 (number expected, got string)")]
    [InlineData("local b = TestBuffer() b.ReadInt(5)", "bad argument #1 (TestBuffer expected, got number)")]
    [InlineData("Calc.Pick(1, 2, 3)", "no form of Calc.Pick takes (number, number, number)")]
    [InlineData("Calc.Describe(Calc)", "bad argument #1 (TestBuffer expected, got table)")]
    public void WrongArgumentsGiveReadableErrors(string code, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(code, "=test"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void LuaErrorInHostCallCarriesTraceback()
    {
        _lua.DoString("""
            function inner() error("deep trouble") end
            function outer() inner() end
            """, "@mod.lua");
        // The functions were defined in an earlier chunk, so the message must name mod.lua and not
        // the calling chunk.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("outer()", "=test"));
        Assert.Contains("mod.lua:1: deep trouble", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("in function 'outer'", e.Message);
    }

    [Fact]
    public void LuaErrorInsideCallbackReachesTheOuterScript()
    {
        // The error passes from Lua through the .NET method RunVoid and back to the outer pcall.
        var result = _lua.DoString("""
            local ok, err = pcall(Calc.RunVoid, function() error("inside") end)
            return err
            """, "@cb.lua");
        Assert.Contains("cb.lua:1: inside", (string)result!);
    }

    [Fact]
    public void SyntaxErrorIsThrown()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("this is not lua", "=bad"));
        Assert.Contains("bad:1:", e.Message);
    }

    [Fact]
    public void StateStaysUsableAfterErrors()
    {
        // Repeated so that anything a failed call leaves on the Lua stack would add up before the
        // last call.
        for (var i = 0; i < 100; i++) Assert.Throws<LuaScriptException>(() => _lua.DoString("Calc.Fail('x')"));
        Assert.Equal(3.0, _lua.DoString("return Calc.Add(1, 2)"));
    }
}
