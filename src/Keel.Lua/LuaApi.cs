/*
 * Lets managed code work a Lua 5.4 state through raw stack operations: values are pushed, read and
 * consumed by index, positive from the bottom of the running frame, negative from the top. The
 * host pushes a function and its arguments, runs it with lua_pcallk, reads the results and
 * restores the top with lua_settop. Values that must outlive the stack go into the registry with
 * luaL_ref and leave it with luaL_unref. Nothing here checks an index or the thread, so the caller
 * keeps the stack balanced.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keel.Lua;

/// <summary>
/// The Lua C API imported directly from the native library that KeraLua ships, for the binding glue.
/// Imports marked <see cref="SuppressGCTransitionAttribute"/> neither allocate, call back nor raise,
/// so they are safe to enter without the managed-to-native transition.
/// </summary>
public static unsafe class LuaApi
{
    private const string Library = "lua54";

    /// <summary>
    /// Pseudo-index of the registry, the table where luaL_ref keeps values. It equals -1000000 -
    /// 1000, from Lua's default stack limit, and must match the native build.
    /// </summary>
    public const int RegistryIndex = -1001000;
    public const int MultipleResults = -1;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int idx, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);

    /// <summary>
    /// Tells the number's subtype without converting: 3 gives 1, but 3.0 and the string "3" give 0.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int idx);

    /// <summary>
    /// Also converts floats with an integral value and numeric strings. A failed conversion returns
    /// 0, so only isnum tells it from a real 0; isnum may be null.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);

    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Only nil, false and an empty index give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr L, int idx);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, void* p);

    /// <summary>A raw read of a table slot: no metamethod, no allocation.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int idx);

    // Everything below may allocate (and so run finalizers that call back) or run metamethods.

    [DllImport(Library)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [DllImport(Library)]
    public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    [DllImport(Library)]
    public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);

    [DllImport(Library)]
    public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    /// <summary>
    /// Pops the metatable. Its __gc must already be set, or Lua does not mark the object for
    /// finalization.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    [DllImport(Library)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Library)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);

    [DllImport(Library)]
    public static extern void lua_rawset(IntPtr L, int idx);


    [DllImport(Library)]
    public static extern int lua_getfield(IntPtr L, int idx, byte* k);

    [DllImport(Library)]
    public static extern void lua_setfield(IntPtr L, int idx, byte* k);

    [DllImport(Library)]
    public static extern int lua_getglobal(IntPtr L, byte* name);

    [DllImport(Library)]
    public static extern void lua_setglobal(IntPtr L, byte* name);

    /// <summary>
    /// Start with nil as the key: each call pops the key and pushes the next key and value, or
    /// pushes nothing and returns 0 at the end.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_next(IntPtr L, int idx);

    /// <summary>
    /// Pops the function and its arguments, then leaves the results, or one error value on a
    /// nonzero status. errfunc is the handler's stack index, 0 for none; zero ctx and k mean a
    /// plain protected call.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    [DllImport(Library)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and returns its slot; nil takes no slot and returns -1.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_ref(IntPtr L, int t);

    /// <summary>
    /// The freed slot is reused, so a reference kept after this may read another value.
    /// </summary>
    [DllImport(Library)]
    public static extern void luaL_unref(IntPtr L, int t, int @ref);

    [DllImport(Library)]
    public static extern int lua_checkstack(IntPtr L, int n);

    /// <summary>Whether a function runs at the level; it only reads the call chain.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getstack(IntPtr L, int level, void* ar);

    /// <summary>Room for a lua_Debug record (about 150 bytes in 5.4).</summary>
    public const int DebugRecordSize = 256;

    [DllImport(Library)]
    public static extern int lua_gc(IntPtr L, int what, int data);

    /// <summary>lua_gc with two arguments (its arguments are variadic: each form needs its own import).</summary>
    [DllImport(Library, EntryPoint = "lua_gc")]
    public static extern int lua_gc(IntPtr L, int what, int first, int second);

    public const int GcCount = 3;
    /// <summary>
    /// The remainder below a kilobyte: a GcCount of 3 with 512 here is 3 * 1024 + 512 = 3584 bytes.
    /// </summary>
    public const int GcCountBytes = 4;
    public const int GcGenerational = 10;

    /// <summary>
    /// A negative index keeps everything up to it: n = 1 gives settop(-2), which drops the top
    /// value; n = 0 gives -1 and drops nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushcfunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => lua_pushcclosure(L, (IntPtr)fn, 0);
}
