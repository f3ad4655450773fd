using System.Collections;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Lua;

namespace Keel.Host.Script;

/// <summary>
/// Hosts the Lua state the game's scripts run in: starts them from the module main, finds modules on
/// disk or among the built-in resources, and lets the host call script functions by dotted path, at
/// once or queued until after the frame. The start-up driver calls <see cref="OnUpdate"/> after every frame.
/// </summary>
[ScriptVisible]
public sealed partial class CLuaManager : Component
{
    private static readonly SessionSlot<CLuaManager> Instance = new();

    public const string HANDLE_EVENT = ScriptEntryPoints.HandleEvent;
    public const string LUA_MAIN = ScriptEntryPoints.Main;

    private LuaHost? m_luaSvr;
    private readonly List<CLuaCall> m_lstLuaCall = new();
    private readonly List<CLuaCall> m_lstLuaCallFree = new();
    private CLuaCall? m_tmpCall;

    /// <summary>The running Lua state; none before <see cref="InitLua"/>.</summary>
    public LuaHost? Lua => m_luaSvr;

    /// <summary>
    /// The singleton. Without the camera controller, which will attach a new manager to the main
    /// camera's object, only an existing manager is returned.
    /// </summary>
    [ScriptVisible]
    public static CLuaManager? GetInstance() => HostSession.Current.Get(Instance);

    /// <summary>Collects the current state's garbage and forgets the singleton; the state stays open.</summary>
    public static void RemoveInstance()
    {
        HostSession.Current.Get(Instance)?.m_luaSvr?.Collect();
        HostSession.Current.Clear(Instance);
    }

    protected override void Awake()
    {
        if (HostSession.Current.Get(Instance) is null) HostSession.Current.Set(Instance, this);
    }

    protected override void OnDisable() => m_luaSvr?.ClearObjectCache();

    protected override void OnDestroy()
    {
        m_luaSvr?.Dispose();
        m_luaSvr = null;
        HostSession.Forget(Instance, this);
    }

    /// <summary>(Re)creates the Lua state and starts the scripts: require the module main, then call its global main.</summary>
    public void InitLua()
    {
        m_luaSvr?.Dispose();
        m_luaSvr = null;
        var lua = new LuaHost(name => LuaLoader(ref name));
        m_luaSvr = lua;
        lua.DoString("require '" + LUA_MAIN + "'", "chunk");
        CallFunction(LUA_MAIN, null);
        var data = GameData.GetInstance();
        DB.Info("Started the scripts at version " + data.GetLocalValue(GameData.key_bigVersion) + "." + data.GetMiniVersion() + "." +
                data.GetLocalValue(GameData.key_auditVersion) + ": module " + LUA_MAIN + " loaded, " + LUA_MAIN + "() called.");
    }

    /// <summary>Restarts the scripts once the current frame has ended; queued events stay queued.</summary>
    [ScriptVisible]
    public void ReInitLua() => StartCoroutine(ReInitAfterFrame());

    private IEnumerator ReInitAfterFrame()
    {
        // The manager's object is the main camera's; the UI and sound roots join it once they exist.
        GameObject.DontDestroyOnLoad(GameObject);
        yield return WaitForEndOfFrame.Instance;
        InitLua();
    }

    /// <summary>The module loader: the Lua folder's file a/b.lua for a.b, else the built-in resource LuaScript/a/b, else none.</summary>
    public byte[]? LuaLoader(ref string fn)
    {
        var name = fn.Replace('.', '/');
        var file = ScriptSources.LuaFile(fn, ".lua");
        if (file is not null && File.Exists(file)) return File.ReadAllBytes(file);
        return ScriptSources.ReadBuiltIn("LuaScript/" + name);
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void GC() => m_luaSvr?.Collect();

    public void InitComplete()
    {
    }
}
