namespace Keel.Lua;

/// <summary>
/// A Lua function kept by the host, the target of the callback wrappers. A call pushes the
/// function, the generated wrapper pushes the arguments, and <see cref="LuaHost.Invoke"/> runs it.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaHost host, int reference) : base(host, reference)
    {
    }

    /// <summary>Calls the function with the given values and returns its first result.</summary>
    public object? Call(params object?[] args)
    {
        using var scope = Host.Enter();
        var L = Host.State;
        var top = Host.BeginCall(this);
        foreach (var arg in args) Host.Push(L, arg);
        Host.Invoke(top, args.Length, 1);
        var result = Host.ToObject(L, -1);
        LuaApi.lua_settop(L, top);
        return result;
    }
}
