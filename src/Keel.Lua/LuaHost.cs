using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keel.Lua;

/// <summary>
/// One Lua 5.4 state with the generated bindings of every loaded assembly, the sandbox and the host's
/// module loader. All use is on the thread that made it; while the host runs Lua it is
/// <see cref="Current"/> on that thread, which is how the glue finds it.
/// </summary>
public sealed unsafe partial class LuaHost : IDisposable
{
    [ThreadStatic]
    private static LuaHost? _current;

    /// <summary>Returned by a glue function in place of its result when the host operation failed.</summary>
    // A constant, not a static field: a static initializer would make every access to the thread-static slower.
    internal const nint ErrorMarker = 0x4B45454C;

    private readonly KeraLua.Lua _lua;
    private readonly GCHandle _self;
    private readonly Func<string, byte[]?>? _moduleLoader;
    private readonly ConcurrentQueue<int> _released = new();
    private int _releasedCount;
    private readonly Dictionary<Type, int> _metatables = new();
    private readonly int _tracebackRef;
    private readonly int _wrapRef;
    private readonly int _plainMetaRef;

    /// <summary>
    /// Host-to-Lua calls begun and not yet finished. At 0 the next call is an outermost one and uses
    /// the bottom of the stack; above 0 it may run inside a C function's frame (a script called the
    /// host, or a finalizer ran while arguments were pushed), which the call chain tells.
    /// </summary>
    private int _running;

    private readonly void* _debugRecord = NativeMemory.AllocZeroed(LuaApi.DebugRecordSize);

    private const int HandlerSlot = 1;
    private const int GlobalsSlot = 2;

    /// <param name="moduleLoader">Gives the source of a module by its name, or null when there is none.</param>
    public LuaHost(Func<string, byte[]?>? moduleLoader = null)
    {
        _moduleLoader = moduleLoader;
        _lua = new KeraLua.Lua(openLibs: true);
        State = _lua.Handle;
        _self = GCHandle.Alloc(this);
        Objects = new ObjectTranslator(GCHandle.ToIntPtr(_self));
        using var scope = Enter();
        var L = State;
        Objects.CreateCache(L);
        _tracebackRef = RefGlobalField("debug", "traceback");

        LoadChunk(LuaSupport.Bootstrap, "=bootstrap");
        LuaApi.lua_pushlightuserdata(L, (void*)ErrorMarker);
        Run(1, 2);
        var classRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        _wrapRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);

        _plainMetaRef = MakePlainMetatable();
        VectorKeys = new int[4];
        for (var i = 0; i < 4; i++)
        {
            LuaText.Push(L, "xyzw"[i].ToString());
            VectorKeys[i] = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        }
        BindClasses(classRef);
        BindEnums();
        LuaApi.luaL_unref(L, LuaApi.RegistryIndex, classRef);

        LoadChunk(LuaSupport.Sandbox, "=sandbox");
        PushWrapped((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SearchModule, 1);
        Run(1, 0);
        // Each host object is a small userdata to Lua but may hold much more on the host's side, so the
        // incremental collector, paced by Lua's own bytes, falls behind a script that makes one per
        // message. Generational collection frees such short-lived values in the next minor cycle.
        LuaApi.lua_gc(L, LuaApi.GcGenerational, 0, 0);
        PushBase();
    }

    /// <summary>The host whose Lua code runs on this thread now.</summary>
    public static LuaHost Current => _current ?? throw new InvalidOperationException("No Lua state runs on this thread.");

    public IntPtr State { get; }

    public bool IsDisposed { get; private set; }

    internal ObjectTranslator Objects { get; }

    /// <summary>Registry references of the field names x, y, z, w, so vector fields are read without making strings.</summary>
    internal int[] VectorKeys { get; }

    /// <summary>Host objects that some Lua value refers to now.</summary>
    public int LiveObjectCount => Objects.LiveCount;

    /// <summary>Makes this host current until the scope ends, restoring the outer one after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public EntryScope Enter()
    {
        var previous = _current;
        if (previous == this) return default;
        _current = this;
        return new EntryScope(previous, restore: true);
    }

    /// <summary>Runs a chunk of Lua and returns its first result; a syntax or run-time error is thrown with its traceback.</summary>
    public object? DoString(string code, string chunkName = "chunk")
    {
        using var scope = Enter();
        var top = BeginCall();
        try
        {
            LoadChunk(code, chunkName);
        }
        catch
        {
            _running--;
            LuaApi.lua_settop(State, top);
            throw;
        }
        Invoke(top, 0, 1);
        var result = ToObject(State, -1);
        LuaApi.lua_settop(State, top);
        return result;
    }

    /// <summary>Runs a full collection, which also releases host objects no script holds any more.</summary>
    public void Collect()
    {
        using var scope = Enter();
        DrainReleases();
        // Finalizers of script values may run and call the host, which must not take their frame for the bottom of the stack.
        _running++;
        LuaApi.lua_gc(State, 2, 0);
        _running--;
    }

    /// <summary>Bytes the Lua heap holds now.</summary>
    public long HeapBytes
    {
        get
        {
            using var scope = Enter();
            return LuaApi.lua_gc(State, LuaApi.GcCount, 0) * 1024L + LuaApi.lua_gc(State, LuaApi.GcCountBytes, 0);
        }
    }

    /// <summary>Forgets which Lua value stands for which host object.</summary>
    public void ClearObjectCache()
    {
        using var scope = Enter();
        _running++;
        Objects.ClearCache(State);
        _running--;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            // Closing runs every finalizer left.
            _running++;
            _lua.Close();
        }
        IsDisposed = true;
        _self.Free();
        NativeMemory.Free(_debugRecord);
    }

    /// <summary>
    /// Prepares a call and returns the stack top to restore after it. For the outermost calls the
    /// traceback handler and the globals wait at the bottom of the stack (<see cref="HandlerSlot"/>,
    /// <see cref="GlobalsSlot"/>). Inside a call (a script calling the host calling a script) stack
    /// indices count from the running C function's frame, so the handler is pushed per call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int BeginCall()
    {
        DrainReleases();
        var top = LuaApi.lua_gettop(State);
        if (_running > 0 && IsNested()) LuaApi.lua_rawgeti(State, LuaApi.RegistryIndex, _tracebackRef);
        else if (top < GlobalsSlot) top = PushBase();
        _running++;
        return top;
    }

    /// <summary>
    /// Whether a function runs now, so that this call starts in its frame. A count left above 0 by a call
    /// that failed before it ran (a value that could not be pushed) is set right here.
    /// </summary>
    private bool IsNested()
    {
        if (LuaApi.lua_getstack(State, 0, _debugRecord) != 0) return true;
        _running = 0;
        return false;
    }

    public int BeginCall(LuaFunction function)
    {
        var top = BeginCall();
        function.Push(State);
        return top;
    }

    /// <summary>
    /// Prepares a call of the function at a dotted path (see <see cref="PushFunction"/>). On false there
    /// is no such function and the stack is as before.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool BeginCall(string path, out int top)
    {
        top = BeginCall();
        if (PushFunction(path, top)) return true;
        _running--;
        return false;
    }

    /// <summary>Puts the handler and the globals at the bottom of the outermost stack (again, if it was emptied).</summary>
    private int PushBase()
    {
        LuaApi.lua_settop(State, 0);
        LuaApi.lua_rawgeti(State, LuaApi.RegistryIndex, _tracebackRef);
        LuaApi.lua_rawgeti(State, LuaApi.RegistryIndex, RegistryGlobals);
        return GlobalsSlot;
    }

    /// <summary>Calls the function pushed after <see cref="BeginCall()"/> with its arguments; a Lua error is thrown with its traceback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Invoke(int top, int argumentCount, int resultCount)
    {
        // A glue function never lets an exception out, so nothing unwinds past the count.
        var status = LuaApi.lua_pcallk(State, argumentCount, resultCount, _running == 1 ? HandlerSlot : top + 1, IntPtr.Zero, IntPtr.Zero);
        _running--;
        if (status != 0) ThrowError(top);
    }

    private void ThrowError(int top)
    {
        var message = ErrorText(State, -1);
        LuaApi.lua_settop(State, top);
        throw new LuaScriptException(message);
    }

    private static string ErrorText(IntPtr L, int idx) =>
        LuaApi.lua_type(L, idx) is LuaApi.TypeString or LuaApi.TypeNumber
            ? LuaText.ToString(L, idx)!
            : $"(error object is a {TypeName(L, idx)} value)";

    internal static string TypeName(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TypeNone => "no value",
        LuaApi.TypeNil => "nil",
        LuaApi.TypeBoolean => "boolean",
        LuaApi.TypeLightUserdata or LuaApi.TypeUserdata => ObjectTranslator.ToObject(L, idx)?.GetType().Name ?? "userdata",
        LuaApi.TypeNumber => "number",
        LuaApi.TypeString => "string",
        LuaApi.TypeTable => "table",
        LuaApi.TypeFunction => "function",
        _ => "thread",
    };

    private void LoadChunk(string code, string chunkName)
    {
        var source = System.Text.Encoding.UTF8.GetBytes(code);
        var name = LuaText.ToCString(chunkName);
        fixed (byte* s = source, n = name, mode = "t"u8)
        {
            if (LuaApi.luaL_loadbufferx(State, s, (nuint)source.Length, n, mode) != 0)
            {
                var message = ErrorText(State, -1);
                LuaApi.lua_pop(State, 1);
                throw new LuaScriptException(message);
            }
        }
    }

    /// <summary>Runs the loaded setup chunk below its arguments; used only while the state is built.</summary>
    private void Run(int argumentCount, int resultCount)
    {
        if (LuaApi.lua_pcallk(State, argumentCount, resultCount, 0, IntPtr.Zero, IntPtr.Zero) != 0)
        {
            var message = ErrorText(State, -1);
            LuaApi.lua_pop(State, 1);
            throw new LuaScriptException(message);
        }
    }

    private int RefGlobalField(string table, string field)
    {
        var t = LuaText.ToCString(table);
        var f = LuaText.ToCString(field);
        fixed (byte* tp = t, fp = f)
        {
            LuaApi.lua_getglobal(State, tp);
            LuaApi.lua_getfield(State, -1, fp);
        }
        var reference = LuaApi.luaL_ref(State, LuaApi.RegistryIndex);
        LuaApi.lua_pop(State, 1);
        return reference;
    }

    internal void QueueRelease(int reference)
    {
        _released.Enqueue(reference);
        Interlocked.Increment(ref _releasedCount);
    }

    internal void ReleaseNow(int reference)
    {
        if (!IsDisposed) LuaApi.luaL_unref(State, LuaApi.RegistryIndex, reference);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DrainReleases()
    {
        if (Volatile.Read(ref _releasedCount) == 0) return;
        while (_released.TryDequeue(out var reference))
        {
            Interlocked.Decrement(ref _releasedCount);
            ReleaseNow(reference);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SearchModule(IntPtr L)
    {
        try
        {
            var host = Current;
            var name = LuaText.ToString(L, 1) ?? "";
            var source = host._moduleLoader?.Invoke(name);
            if (source is null)
            {
                LuaText.Push(L, $"no script '{name}' in the script folder or the built-in scripts");
                return 1;
            }
            var chunkName = LuaText.ToCString("@" + name);
            fixed (byte* s = source, n = chunkName)
            {
                fixed (byte* mode = "t"u8)
                    if (LuaApi.luaL_loadbufferx(L, s, (nuint)source.Length, n, mode) == 0) return 1;
            }
            var message = $"error loading module '{name}':\n{ErrorText(L, -1)}";
            LuaApi.lua_pop(L, 1);
            throw new LuaArgumentException(message);
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e);
        }
    }

    /// <summary>Restores the host that was current before <see cref="Enter"/>.</summary>
    public readonly struct EntryScope : IDisposable
    {
        private readonly LuaHost? _previous;
        private readonly bool _restore;

        internal EntryScope(LuaHost? previous, bool restore)
        {
            _previous = previous;
            _restore = restore;
        }

        public void Dispose()
        {
            if (_restore) _current = _previous;
        }
    }
}
