namespace Keel.Lua;

/// <summary>
/// A Lua value the host keeps (a function handed over as a callback, a table passed as a value),
/// held in the registry. The finalizer runs on another thread, so it only queues the release; the
/// host frees queued references on its next call.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    protected LuaReference(LuaHost host, int reference)
    {
        Host = host;
        _ref = reference;
    }

    public LuaHost Host { get; }

    internal int Reference => _ref;

    public bool IsAlive => _ref != 0 && !Host.IsDisposed;

    /// <summary>Pushes the referenced value onto the stack of <paramref name="L"/>.</summary>
    public void Push(IntPtr L)
    {
        if (_ref == 0 || Host.IsDisposed) LuaApi.lua_pushnil(L);
        else LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _ref);
    }

    public void Dispose()
    {
        if (_ref != 0) Host.ReleaseNow(_ref);
        _ref = 0;
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        if (_ref != 0) Host.QueueRelease(_ref);
    }
}
