/*
 * Converts between Lua tables and the host's numeric structs in both directions. The Check methods
 * first validate the argument through Table, then read each component with Field; the Push methods
 * create a table and fill it with Set, leaving it on top of the stack. Field names come from the
 * current LuaHost as registry references, in x, y, z, w or r, g, b, a order, so a host must be
 * current before any conversion.
 */
using System.Numerics;

namespace Keel.Lua;

/// <summary>
/// Vectors and rotations cross as plain Lua tables with fields x, y, z (and w). Fields are read raw,
/// so a script's vector class with metamethods never raises an error across host frames.
/// </summary>
public static unsafe class LuaVectors
{
    /// <summary>
    /// A missing or non-numeric field gives 0 instead of an error, so {x=1} read as a Vector3 is
    /// (1, 0, 0).
    /// </summary>
    private static float Field(IntPtr L, int table, int key)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, key);
        // Replaces the key on top with its value, so the single pop below restores the stack.
        LuaApi.lua_rawget(L, table);
        int isnum;
        var v = LuaApi.lua_tonumberx(L, -1, &isnum);
        LuaApi.lua_pop(L, 1);
        return isnum != 0 ? (float)v : 0f;
    }

    private static int Table(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TypeTable)
            throw new LuaArgumentException($"bad argument #{idx} (vector table expected, got {LuaHost.TypeName(L, idx)})");
        // Field pushes a key before it reads, which would shift a relative index: -1 would then
        // name the key, not the table.
        return LuaApi.lua_absindex(L, idx);
    }

    public static Vector2 CheckVector2(IntPtr L, int idx)
    {
        var t = Table(L, idx);
        var keys = LuaHost.Current.VectorKeys;
        return new Vector2(Field(L, t, keys[0]), Field(L, t, keys[1]));
    }

    public static Vector3 CheckVector3(IntPtr L, int idx)
    {
        var t = Table(L, idx);
        var keys = LuaHost.Current.VectorKeys;
        return new Vector3(Field(L, t, keys[0]), Field(L, t, keys[1]), Field(L, t, keys[2]));
    }

    public static Vector4 CheckVector4(IntPtr L, int idx)
    {
        var t = Table(L, idx);
        var keys = LuaHost.Current.VectorKeys;
        return new Vector4(Field(L, t, keys[0]), Field(L, t, keys[1]), Field(L, t, keys[2]), Field(L, t, keys[3]));
    }

    /// <summary>
    /// A missing w reads as 0, so an empty table gives (0, 0, 0, 0), not the identity rotation.
    /// </summary>
    public static Quaternion CheckQuaternion(IntPtr L, int idx)
    {
        var v = CheckVector4(L, idx);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// The table to fill must be on top at entry; key and value then put it at -3, and the raw set
    /// pops both.
    /// </summary>
    private static void Set(IntPtr L, int key, float value)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, key);
        LuaApi.lua_pushnumber(L, value);
        LuaApi.lua_rawset(L, -3);
    }

    public static void Push(IntPtr L, Vector2 v)
    {
        var keys = LuaHost.Current.VectorKeys;
        LuaApi.lua_createtable(L, 0, 2);
        Set(L, keys[0], v.X);
        Set(L, keys[1], v.Y);
    }

    public static void Push(IntPtr L, Vector3 v)
    {
        var keys = LuaHost.Current.VectorKeys;
        LuaApi.lua_createtable(L, 0, 3);
        Set(L, keys[0], v.X);
        Set(L, keys[1], v.Y);
        Set(L, keys[2], v.Z);
    }

    public static void Push(IntPtr L, Vector4 v) => PushFour(L, LuaHost.Current.VectorKeys, v);

    private static void PushFour(IntPtr L, int[] keys, Vector4 v)
    {
        LuaApi.lua_createtable(L, 0, 4);
        Set(L, keys[0], v.X);
        Set(L, keys[1], v.Y);
        Set(L, keys[2], v.Z);
        Set(L, keys[3], v.W);
    }

    public static void Push(IntPtr L, Quaternion q) => Push(L, new Vector4(q.X, q.Y, q.Z, q.W));

    /// <summary>A colour as a table of r, g, b, a (a missing alpha reads as 1); the engine's colour converts from the four channels.</summary>
    public static Vector4 CheckColor(IntPtr L, int idx)
    {
        var t = Table(L, idx);
        var keys = LuaHost.Current.ColorKeys;
        // Field returns 0 for a missing value, so alpha is probed for nil first. Only nil becomes
        // 1; an alpha of false still reads as 0.
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, keys[3]);
        var hasAlpha = LuaApi.lua_rawget(L, t) != LuaApi.TypeNil;
        LuaApi.lua_pop(L, 1);
        return new Vector4(Field(L, t, keys[0]), Field(L, t, keys[1]), Field(L, t, keys[2]), hasAlpha ? Field(L, t, keys[3]) : 1f);
    }

    public static void PushColor(IntPtr L, Vector4 rgba) => PushFour(L, LuaHost.Current.ColorKeys, rgba);
}
