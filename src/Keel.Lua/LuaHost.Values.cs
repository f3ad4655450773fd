using System.Runtime.CompilerServices;

namespace Keel.Lua;

// Values between the host and Lua: pushing and reading any value, keeping Lua values, finding functions by path.
public sealed unsafe partial class LuaHost
{
    /// <summary>The registry's slot of the globals table.</summary>
    private const int RegistryGlobals = 2;
    private const int PathCacheLimit = 4096;
    private const int RecentPathSlots = 64;

    private readonly Dictionary<string, int[]> _paths = new();

    // Call sites pass literals, so the same string object usually comes back: a slot per identity hash finds it first.
    private readonly (string? Path, int[] Keys)[] _recentPaths = new (string?, int[])[RecentPathSlots];

    public void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: LuaApi.lua_pushnil(L); break;
            case string s: LuaText.Push(L, s); break;
            case bool b: LuaApi.lua_pushboolean(L, b ? 1 : 0); break;
            case int i: LuaApi.lua_pushinteger(L, i); break;
            case long l: LuaApi.lua_pushinteger(L, l); break;
            case float f: LuaApi.lua_pushnumber(L, f); break;
            case double d: LuaApi.lua_pushnumber(L, d); break;
            case uint u: LuaApi.lua_pushinteger(L, u); break;
            case ulong ul: LuaApi.lua_pushinteger(L, unchecked((long)ul)); break;
            case short sh: LuaApi.lua_pushinteger(L, sh); break;
            case ushort us: LuaApi.lua_pushinteger(L, us); break;
            case byte by: LuaApi.lua_pushinteger(L, by); break;
            case sbyte sb: LuaApi.lua_pushinteger(L, sb); break;
            case Enum e: LuaApi.lua_pushinteger(L, ((IConvertible)e).ToInt64(null)); break;
            case byte[] bytes: LuaText.PushBytes(L, bytes); break;
            case System.Numerics.Vector3 v3: LuaVectors.Push(L, v3); break;
            case System.Numerics.Vector2 v2: LuaVectors.Push(L, v2); break;
            case System.Numerics.Vector4 v4: LuaVectors.Push(L, v4); break;
            case System.Numerics.Quaternion q: LuaVectors.Push(L, q); break;
            case LuaReference r when r.Host == this: r.Push(L); break;
            case System.Collections.IDictionary map when !IsBound(map.GetType()): PushTable(L, map, 0); break;
            case System.Collections.IList list when !IsBound(list.GetType()): PushTable(L, list, 0); break;
            default: PushObject(L, value); break;
        }
    }

    private const int TableDepthLimit = 32;

    private bool IsBound(Type type) => MetatableOf(type) != _plainMetaRef;

    /// <summary>
    /// A host map or list that no script class describes reaches Lua as a new table (lists from 1), so
    /// scripts index it as they would their own data. Nested maps and lists become nested tables.
    /// </summary>
    private void PushTable(IntPtr L, System.Collections.IEnumerable items, int depth)
    {
        if (depth >= TableDepthLimit) throw new InvalidOperationException($"A host value nests deeper than {TableDepthLimit} maps and lists.");
        LuaApi.lua_createtable(L, 0, 0);
        if (items is System.Collections.IDictionary map)
        {
            foreach (System.Collections.DictionaryEntry entry in map)
            {
                Push(L, entry.Key);
                PushElement(L, entry.Value, depth);
                LuaApi.lua_rawset(L, -3);
            }
            return;
        }
        var index = 1L;
        foreach (var item in items)
        {
            PushElement(L, item, depth);
            LuaApi.lua_rawseti(L, -2, index++);
        }
    }

    private void PushElement(IntPtr L, object? value, int depth)
    {
        if (value is System.Collections.IDictionary or System.Collections.IList && value is not byte[] && !IsBound(value.GetType()))
            PushTable(L, (System.Collections.IEnumerable)value, depth + 1);
        else Push(L, value);
    }

    /// <summary>Pushes a host object as its userdata: the same live object always gives the same Lua value.</summary>
    public void PushObject(IntPtr L, object? obj)
    {
        if (obj is null) LuaApi.lua_pushnil(L);
        else Objects.Push(L, obj, MetatableOf(obj.GetType()));
    }

    /// <summary>Any Lua value as a host value: integers that fit become int, tables and functions are kept by reference.</summary>
    public object? ToObject(IntPtr L, int idx)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TypeBoolean:
                return LuaApi.lua_toboolean(L, idx) != 0;
            case LuaApi.TypeNumber:
                if (LuaApi.lua_isinteger(L, idx) == 0) return LuaApi.lua_tonumberx(L, idx, null);
                var n = LuaApi.lua_tointegerx(L, idx, null);
                return n is >= int.MinValue and <= int.MaxValue ? (object)(int)n : n;
            case LuaApi.TypeString:
                return LuaText.ToString(L, idx);
            case LuaApi.TypeUserdata:
                return ObjectTranslator.ToObject(L, idx);
            case LuaApi.TypeTable:
                return new LuaTable(this, Keep(L, idx));
            case LuaApi.TypeFunction:
                return new LuaFunction(this, Keep(L, idx));
            default:
                return null;
        }
    }

    public LuaFunction RefFunction(IntPtr L, int idx) => new(this, Keep(L, idx));

    private static int Keep(IntPtr L, int idx)
    {
        LuaApi.lua_pushvalue(L, idx);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>
    /// Pushes the function at a dotted path (a.b.c: field c of the table in field b of the global a)
    /// and tells whether there is one; when there is none the stack is set back to <paramref name="top"/>.
    /// The tables walked through stay below the function, so restore the stack top after the call.
    /// The walk is raw, so no metamethod of a script table can raise an error across host frames, and
    /// it runs on every call, so a module a script replaced is always the one found.
    /// </summary>
    public bool PushFunction(string path, int top)
    {
        var L = State;
        var keys = KeysOf(path);
        var globals = GlobalsSlot;
        if (_running > 1 || top < GlobalsSlot)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, RegistryGlobals);
            globals = -2;
        }
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, keys[0]);
        var type = LuaApi.lua_rawget(L, globals);
        for (var i = 1; i < keys.Length && type == LuaApi.TypeTable; i++)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, keys[i]);
            type = LuaApi.lua_rawget(L, -2);
        }
        if (type == LuaApi.TypeFunction) return true;
        LuaApi.lua_settop(L, top);
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int[] KeysOf(string path)
    {
        ref var recent = ref _recentPaths[RuntimeHelpers.GetHashCode(path) & (RecentPathSlots - 1)];
        return ReferenceEquals(recent.Path, path) ? recent.Keys : FindKeys(path, ref recent);
    }

    private int[] FindKeys(string path, ref (string? Path, int[] Keys) recent)
    {
        if (!_paths.TryGetValue(path, out var keys))
        {
            keys = CachePath(path);
            if (!_paths.ContainsKey(path)) return keys;
        }
        recent = (path, keys);
        return keys;
    }

    /// <summary>Keeps the path's names as Lua strings in the registry, so a call by path pushes no new string.</summary>
    private int[] CachePath(string path)
    {
        var names = path.Split('.');
        var keys = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            LuaText.Push(State, names[i]);
            keys[i] = LuaApi.luaL_ref(State, LuaApi.RegistryIndex);
        }
        if (_paths.Count < PathCacheLimit) _paths[path] = keys;
        else foreach (var key in keys) QueueRelease(key);
        return keys;
    }

    private int MetatableOf(Type type)
    {
        if (_metatables.TryGetValue(type, out var meta)) return meta;
        meta = _plainMetaRef;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (_metatables.TryGetValue(t, out var inherited))
            {
                meta = inherited;
                break;
            }
        _metatables[type] = meta;
        return meta;
    }
}
