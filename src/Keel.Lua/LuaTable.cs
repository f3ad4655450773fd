namespace Keel.Lua;

/// <summary>A Lua table passed to the host as a plain value; handing it back to Lua gives the same table.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaHost host, int reference) : base(host, reference)
    {
    }
}
