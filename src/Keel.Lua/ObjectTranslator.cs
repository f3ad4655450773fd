using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keel.Lua;

/// <summary>
/// Host objects as Lua userdata. Each userdata holds a GCHandle of its object; a weak-valued table
/// keyed by object id gives the same live object the same Lua value, and Lua's collector frees the
/// handle through __gc once no script holds the value.
/// </summary>
internal sealed unsafe class ObjectTranslator
{
    /// <summary>Userdata layout: object handle, cookie, handle of the owning host.</summary>
    internal const int UserdataSize = 24;

    // Tells our userdata from any other of the same size (the io library's file handles, say).
    internal const long Cookie = 0x4B45454C_0B1EC7ED;

    private struct Entry
    {
        public int Id;
        public int Live;
    }

    /// <summary>Below this many entries a cache is never compacted: rebuilding would cost more than it frees.</summary>
    private const int CompactFrom = 1024;

    private readonly Dictionary<object, Entry> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly IntPtr _hostHandle;
    private int _cacheRef;
    private int _nextId;
    private int _peak;

    public ObjectTranslator(IntPtr hostHandle) => _hostHandle = hostHandle;

    /// <summary>Objects that some Lua value refers to now.</summary>
    public int LiveCount => _ids.Count;

    public void CreateCache(IntPtr L)
    {
        if (_cacheRef != 0) LuaApi.luaL_unref(L, LuaApi.RegistryIndex, _cacheRef);
        PushNewCache(L);
        _cacheRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    private static void PushNewCache(IntPtr L)
    {
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        fixed (byte* mode = "__mode"u8, v = "v"u8)
        {
            LuaApi.lua_pushlstring(L, v, 1);
            LuaApi.lua_setfield(L, -2, mode);
        }
        LuaApi.lua_setmetatable(L, -2);
    }

    /// <summary>
    /// After a burst of objects has been collected, the cache table and the id map keep the size of
    /// the burst (neither shrinks by itself), so both are rebuilt with the live entries only.
    /// </summary>
    private void Compact(IntPtr L)
    {
        // A push from deep inside a table conversion may have little stack left: compact at a later push then.
        if (LuaApi.lua_checkstack(L, 4) == 0) return;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
        var old = LuaApi.lua_gettop(L);
        PushNewCache(L);
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, old) != 0)
        {
            var id = LuaApi.lua_tointegerx(L, -2, null);
            LuaApi.lua_rawseti(L, old + 1, id);
        }
        LuaApi.luaL_unref(L, LuaApi.RegistryIndex, _cacheRef);
        _cacheRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaApi.lua_pop(L, 1);
        _ids.TrimExcess();
        _peak = _ids.Count;
    }

    /// <summary>Forgets which userdata stands for which object; later pushes make fresh values.</summary>
    public void ClearCache(IntPtr L) => CreateCache(L);

    public void Push(IntPtr L, object obj, int metatableRef)
    {
        if (_ids.Count * 4 < _peak && _peak >= CompactFrom) Compact(L);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_ids, obj, out var known);
        if (known)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
            if (LuaApi.lua_rawgeti(L, -1, entry.Id) == LuaApi.TypeUserdata)
            {
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.lua_pop(L, 1);
                return;
            }
            LuaApi.lua_pop(L, 2);
        }
        else
        {
            entry.Id = ++_nextId;
            if (_ids.Count > _peak) _peak = _ids.Count;
        }
        entry.Live++;
        var id = entry.Id;
        var ud = (IntPtr*)LuaApi.lua_newuserdatauv(L, UserdataSize, 0);
        ud[0] = GCHandle.ToIntPtr(GCHandle.Alloc(obj));
        ((long*)ud)[1] = Cookie;
        ud[2] = _hostHandle;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, metatableRef);
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_rawseti(L, -2, id);
        LuaApi.lua_pop(L, 1);
    }

    /// <summary>The object of the value at idx, or null when it is not one of our userdata.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToObject(IntPtr L, int idx)
    {
        var ud = (IntPtr*)LuaApi.lua_touserdata(L, idx);
        if (ud is null || LuaApi.lua_rawlen(L, idx) != UserdataSize || ((long*)ud)[1] != Cookie || ud[0] == IntPtr.Zero) return null;
        return GCHandle.FromIntPtr(ud[0]).Target;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int Collect(IntPtr L)
    {
        var ud = (IntPtr*)LuaApi.lua_touserdata(L, 1);
        if (ud is null || ud[0] == IntPtr.Zero) return 0;
        var handle = GCHandle.FromIntPtr(ud[0]);
        var target = handle.Target;
        handle.Free();
        ud[0] = IntPtr.Zero;
        if (target is not null && GCHandle.FromIntPtr(ud[2]).Target is LuaHost host) host.Objects.Release(target);
        return 0;
    }

    private void Release(object target)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_ids, target);
        if (Unsafe.IsNullRef(ref entry)) return;
        if (--entry.Live <= 0) _ids.Remove(target);
    }
}
