/*
 * Checks that Lua scripts can work on live engine objects: create them, find them by name, move
 * them and destroy them. The engine and session are created before the Lua host, and scripts and
 * test code then act on the same scene, so a change made on one side is checked on the other.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

public sealed class EngineBindingTests : IDisposable
{
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly LuaHost _lua;

    public EngineBindingTests()
    {
        // Touch the host assembly first so its glue (which carries the engine's) is announced.
        _ = ScriptEntryPoints.Main;
        _lua = new LuaHost();
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void ScriptsBuildAndMoveSceneObjects()
    {
        // The child is one unit above a root at (1, 2, 3), so its world position is (1, 3, 3).
        // Coordinates are floats and print with ".0", while ChildCount is an integer.
        var result = _lua.DoString("""
            local root = GameObject("root")
            local child = GameObject("child")
            child.Transform:SetParent(root.Transform, false)
            root.Transform.Position = { x = 1, y = 2, z = 3 }
            child.Transform.LocalPosition = { x = 0, y = 1, z = 0 }
            local p = child.Transform.Position
            return table.concat({ p.x, p.y, p.z, root.Transform.ChildCount, child.Transform.Parent.GameObject.Name }, ",")
            """);
        Assert.Equal("1.0,3.0,3.0,1,root", result);
    }

    [Fact]
    public void EngineObjectsKeepIdentityAndInheritance()
    {
        var go = new GameObject("hero");
        // The == compares Lua values, so an engine object reached by two routes has to arrive as
        // the same Lua value.
        Assert.Equal(true, _lua.DoString("""
            local go = GameObject.Find("hero")
            return go.Transform.GameObject == go and go.Transform.Transform == go.Transform
            """));
        Assert.Equal("Transform", _lua.DoString("return tostring(GameObject.Find('hero'):GetComponent('Transform'))"));
        _lua.DoString("local go = GameObject.Find('hero') go:SetActive(false) GameObject.Destroy(go)");
        // The deactivation shows at once, whereas the destruction is checked only after a step has
        // run.
        Assert.False(go.ActiveSelf);
        _engine.Step(0.02f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void VectorsCrossAsTables()
    {
        var go = new GameObject("v");
        go.Transform.Position = new Vector3(4, 5, 6);
        Assert.Equal("4.0 5.0 6.0", _lua.DoString("local p = GameObject.Find('v').Transform.Position return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        // A value that is not a table is refused during the assignment, and the script error says
        // which type it got.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("GameObject.Find('v').Transform.Position = 5"));
        Assert.Contains("vector table expected, got number", e.Message);
    }
}
