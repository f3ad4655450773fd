using System.Runtime.CompilerServices;

namespace Keel.Lua;

/// <summary>
/// Argument tests and conversions for the generated glue. A failed conversion throws; the glue's
/// catch turns the exception into the error marker that its Lua wrapper raises.
/// </summary>
public static unsafe class LuaMarshal
{
    /// <summary>Returns the error marker and the message, for the glue function's Lua wrapper to raise.</summary>
    public static int Fail(IntPtr L, Exception e)
    {
        LuaApi.lua_pushlightuserdata(L, (void*)LuaHost.ErrorMarker);
        LuaText.Push(L, e is LuaArgumentException or LuaScriptException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        return 2;
    }

    public static LuaArgumentException NoOverload(IntPtr L, string member)
    {
        var n = LuaApi.lua_gettop(L);
        var types = new string[n];
        for (var i = 0; i < n; i++) types[i] = LuaHost.TypeName(L, i + 1);
        return new LuaArgumentException($"no form of {member} takes ({string.Join(", ", types)})");
    }

    private static LuaArgumentException Bad(IntPtr L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {LuaHost.TypeName(L, idx)})");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInteger(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TypeNumber) return false;
        int isnum;
        LuaApi.lua_tointegerx(L, idx, &isnum);
        return isnum != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TypeNumber;

    /// <summary>Nil or an absent argument: a nullable value type reads it as null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNil(IntPtr L, int idx) => LuaApi.lua_type(L, idx) <= LuaApi.TypeNil;

    public static bool IsBoolean(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TypeBoolean;

    public static bool IsString(IntPtr L, int idx) => LuaApi.lua_type(L, idx) is LuaApi.TypeString or LuaApi.TypeNil;

    public static bool IsTable(IntPtr L, int idx) => LuaApi.lua_type(L, idx) is LuaApi.TypeTable or LuaApi.TypeNil;

    public static bool IsFunction(IntPtr L, int idx) => LuaApi.lua_type(L, idx) is LuaApi.TypeFunction or LuaApi.TypeNil;

    public static bool IsObject<T>(IntPtr L, int idx) where T : class =>
        LuaApi.lua_type(L, idx) == LuaApi.TypeNil || ObjectTranslator.ToObject(L, idx) is T;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long CheckInteger(IntPtr L, int idx)
    {
        int isnum;
        var v = LuaApi.lua_tointegerx(L, idx, &isnum);
        return isnum != 0 ? v : throw Bad(L, idx, "integer");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr L, int idx)
    {
        int isnum;
        var v = LuaApi.lua_tonumberx(L, idx, &isnum);
        return isnum != 0 ? v : throw Bad(L, idx, "number");
    }

    public static bool CheckBoolean(IntPtr L, int idx) => LuaApi.lua_toboolean(L, idx) != 0;

    public static string? CheckString(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TypeNil => null,
        LuaApi.TypeString or LuaApi.TypeNumber => LuaText.ToString(L, idx),
        _ => throw Bad(L, idx, "string"),
    };

    /// <summary>A text key of a table being walked; numbers are refused, since converting them in place would break the walk.</summary>
    public static string CheckKey(IntPtr L, int idx) =>
        LuaApi.lua_type(L, idx) == LuaApi.TypeString ? LuaText.ToString(L, idx)! : throw Bad(L, idx, "string key");

    public static byte[]? CheckBytes(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TypeNil => null,
        LuaApi.TypeString => LuaText.ToBytes(L, idx),
        _ => throw Bad(L, idx, "string"),
    };

    /// <summary>The object a method is called on; nil or a wrong type means the script used '.' for ':' or passed the wrong thing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(IntPtr L, string typeName) where T : class =>
        ObjectTranslator.ToObject(L, 1) as T ?? throw Bad(L, 1, typeName);

    public static T? CheckObject<T>(IntPtr L, int idx, string typeName) where T : class
    {
        if (LuaApi.lua_type(L, idx) == LuaApi.TypeNil) return null;
        return ObjectTranslator.ToObject(L, idx) as T ?? throw Bad(L, idx, typeName);
    }

    public static object? CheckAny(IntPtr L, int idx) => LuaHost.Current.ToObject(L, idx);

    public static LuaFunction? CheckFunction(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TypeNil => null,
        LuaApi.TypeFunction => LuaHost.Current.RefFunction(L, idx),
        _ => throw Bad(L, idx, "function"),
    };

    /// <summary>The length of the table for a list conversion; nil gives -1 (no list).</summary>
    public static int CheckTable(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TypeNil => -1,
        LuaApi.TypeTable => (int)LuaApi.lua_rawlen(L, idx),
        _ => throw Bad(L, idx, "table"),
    };

    /// <summary>Pushes each element as its own argument (none for an absent array) and returns how many.</summary>
    public static int PushSpread(LuaHost host, IntPtr L, object?[]? values)
    {
        if (values is null) return 0;
        if (values.Length > 16 && LuaApi.lua_checkstack(L, values.Length) == 0) throw new LuaArgumentException("too many arguments");
        foreach (var v in values) host.Push(L, v);
        return values.Length;
    }
}
