/*
 * Runs small Lua scripts against the marked fixture classes to check how calls and values cross
 * between Lua and .NET. Each test gets a new LuaHost, so globals do not carry over, but static
 * members of the fixtures do. Most tests evaluate one expression through Eval, and longer scripts
 * join their results into one string to compare.
 */
using Keel.Lua.Tests.Fixtures;

namespace Keel.Lua.Tests;

public sealed class BindingTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression) => _lua.DoString("return " + expression, "=test");

    [Fact]
    public void StaticCallTakesAndReturnsNumbers() => Assert.Equal(3.5, Eval("Calc.Add(1, 2.5)"));

    /// <summary>
    /// An integer goes to the int form and a fraction to the double form, while a table or boolean,
    /// which has no form of its own, falls to object. Greet with one argument uses the default
    /// greeting.
    /// </summary>
    [Theory]
    [InlineData("Calc.Pick(1)", "int")]
    [InlineData("Calc.Pick(1.5)", "double")]
    [InlineData("Calc.Pick('x')", "string")]
    [InlineData("Calc.Pick(TestBuffer())", "buffer")]
    [InlineData("Calc.Pick(TestPackage())", "package")]
    [InlineData("Calc.Pick({})", "object")]
    [InlineData("Calc.Pick(true)", "object")]
    [InlineData("Calc.Pick(1, 2)", "two")]
    [InlineData("Calc.Greet('ann')", "hello ann")]
    [InlineData("Calc.Greet('ann', 'hi')", "hi ann")]
    public void OverloadIsChosenByCountThenType(string call, string expected) => Assert.Equal(expected, Eval(call));

    [Fact]
    public void ConstructorsMethodsFieldsAndProperties()
    {
        var result = _lua.DoString("""
            local b = TestBuffer(7)
            b:WriteInt(8)
            b.Tag = "t"
            TestBuffer.Made = 3
            local c = TestBuffer.New()
            return table.concat({ b:ReadInt(), b:ReadInt(), b.Count, b.Tag, TestBuffer.Made, c.Count, tostring(b.Hidden) }, ",")
            """, "=test");
        // Reading moves a position and removes nothing, so Count is still 2 after both reads.
        // Hidden is not marked, so the script sees nil.
        Assert.Equal("7,8,2,t,3,0,nil", result);
    }

    [Fact]
    public void DerivedObjectHasBaseMembersAndPassesAsBase()
    {
        var result = _lua.DoString("""
            local p = TestPackage()
            p:WriteInt(4)
            p.recode = 101
            return p:ReadInt() .. "," .. p.recode .. "," .. Calc.Describe(p) .. "," .. p:Kind()
            """, "=test");
        Assert.Equal("4,101,package,package", result);
    }

    [Fact]
    public void EnumerationsAreMadeFromNumbers()
    {
        Assert.Equal(5, Eval("Calc.Mode(5)"));
        Assert.Equal(1, Eval("Calc.Mode(TestMode.ON)"));
        Assert.Equal(5, Eval("Calc.ModeOf(TestMode.BLINK)"));
    }

    [Fact]
    public void ListsMapsArraysAndBytesComeFromLua()
    {
        Assert.Equal(6, Eval("Calc.Sum({1, 2, 3})"));
        Assert.Equal("a=1,b=2", Eval("Calc.Join({a = 1, b = 2})"));
        // Lists start at 1 in Lua, while the dictionary keeps its key 7. The float 2 prints as 2.0
        // because Lua keeps it apart from the integer 2.
        Assert.Equal("true|2.0|seven|2|b", Eval("""
            (function()
              local r = Calc.Route()
              return tostring(r.ret) .. "|" .. r.ways[1].y .. "|" .. r.ways[2][7] .. "|" .. #r.names .. "|" .. r.names[2]
            end)()
            """));
        Assert.Equal(2, Eval("Calc.Count({'x', 'y'})"));
        Assert.Equal("Int32,String,Double,Boolean", Eval("Calc.Kinds({1, 'a', 2.5, true})"));
        Assert.Equal("cba", Eval("Calc.Reverse('abc')"));
    }

    [Fact]
    public void PlainValuesAndTablesRoundTripThroughObject()
    {
        Assert.Equal(true, Eval("Calc.Echo(true)"));
        Assert.Equal("s", Eval("Calc.Echo('s')"));
        Assert.Equal(2.5, Eval("Calc.Echo(2.5)"));
        // The comparison is by identity, so the same table has to come back, not a copy.
        Assert.Equal(true, Eval("(function() local t = {} return Calc.Echo(t) == t end)()"));
    }

    [Fact]
    public void UnknownFieldCannotBeSet()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("local b = TestBuffer() b.Nope = 1", "=test"));
        Assert.Contains("cannot set 'Nope' of TestBuffer", e.Message);
    }
}
