/*
 * Checks what a script can reach from inside LuaHost: library functions that touch the system are
 * gone, modules come only from the loader given to the host, and only source text is compiled. The
 * shared host's loader knows a single module, so any other name exercises the failure path of
 * require.
 */
using System.Text;

namespace Keel.Lua.Tests;

public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// The loader answers null for a module it does not have. Inside the chunk, ... is the name
    /// require passes in, which lets a test see that the name arrives.
    /// </summary>
    private readonly LuaHost _lua = new(name => name == "ui.login" ? Encoding.UTF8.GetBytes("return { name = ..., ok = true }") : null);

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("io.popen")]
    [InlineData("package.loadlib")]
    [InlineData("debug.getinfo")]
    [InlineData("debug.sethook")]
    [InlineData("require('debug').getlocal")]
    public void WhatReachesOutsideIsAbsent(string name) => Assert.Null(_lua.DoString("return " + name));

    [Fact]
    public void WhatTheGameNeedsStays()
    {
        Assert.Equal("function", _lua.DoString("return type(debug.traceback)"));
        Assert.Equal("number", _lua.DoString("return type(os.time())"));
        Assert.Equal(1, _lua.DoString("return #package.searchers"));
    }

    [Fact]
    public void RequireUsesOnlyTheHostLoader()
    {
        Assert.Equal("ui.login", _lua.DoString("return require('ui.login').name"));
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("require('string_missing_module')"));
        Assert.Contains("module 'string_missing_module' not found", e.Message);
        Assert.Contains("no script 'string_missing_module'", e.Message);
    }

    [Fact]
    public void OnlySourceIsLoadedNeverPrecompiledChunks()
    {
        // string.dump yields a precompiled chunk, and load returns nil plus this message instead
        // of raising an error.
        Assert.Equal("attempt to load a binary chunk (mode is 't')",
            _lua.DoString("local f, err = load(string.dump(function() end)) return err"));
        Assert.Equal(3, _lua.DoString("return load('return 1 + 2')()"));
        // The script asks for mode 'b', yet source still loads, so the caller's mode does not
        // decide. The environment argument is still honoured, giving x = 7.
        Assert.Equal(7, _lua.DoString("return load('return x', 'c', 'b', { x = 7 })()"));
    }

    [Fact]
    public void ModuleWithSyntaxErrorFailsInRequire()
    {
        using var lua = new LuaHost(_ => Encoding.UTF8.GetBytes("local = 1"));
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("require('broken')"));
        Assert.Contains("error loading module 'broken'", e.Message);
    }
}
