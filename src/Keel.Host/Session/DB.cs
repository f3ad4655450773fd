using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The host's logging front and the debug console's owner. Four levels: <see cref="Log"/> is the
/// debug trace of the work, written only while the local value "local_debug" is "1";
/// <see cref="Info"/> is a step a user cares about, <see cref="LogWarning"/> a failure the client
/// recovers from and <see cref="LogError"/> one it does not, all three always written so that a
/// plain start reads as a short account and a failure is never silent. With "local_debug_view" =
/// "1" as well, every engine log message is collected for the console, which steps each frame.
/// </summary>
[ScriptVisible]
public sealed class DB : Component
{
    private static readonly SessionSlot<DebugSwitches> Slot = new();
    private readonly DebugSwitches _switches = HostSession.HasCurrent ? SwitchesOf(HostSession.Current) : new DebugSwitches();
    private bool _listening;
    private DebugConsoleView? _view;

    /// <summary>The current session's switches; a thread without a session (none of the host's) logs nothing.</summary>
    private static DebugSwitches? Switches => HostSession.HasCurrent ? SwitchesOf(HostSession.Current) : null;

    /// <summary>The console's data while the console is on; null otherwise.</summary>
    public static DebugConsole? Console => Switches?.Console;

    [ScriptVisible]
    public static DB GetInstance()
    {
        var switches = SwitchesOf(HostSession.Current);
        if (switches.Component is { IsAlive: true } existing) return existing;
        var db = MainCamera.FindOrCreate().AddComponent<DB>();
        switches.Component = db;
        db.InitDB();
        return db;
    }

    private static DebugSwitches SwitchesOf(HostSession session) => session.GetOrCreate(Slot, static () => new DebugSwitches());

    /// <summary>Reads both switches again (after an incremental update).</summary>
    [ScriptVisible]
    public static void ReStart() => GetInstance().InitDB();

    [ScriptVisible]
    public static bool IsActive => Switches?.IsActive ?? false;

    /// <summary>A debug trace: written only while debug logging is on.</summary>
    [ScriptVisible]
    public static void Log(string pMessage)
    {
        if (IsActive) Engine.Log.Info(pMessage);
    }

    /// <summary>A step of the client that a user cares about (an address, a package fetched, the scripts started).</summary>
    [ScriptVisible]
    public static void Info(string pMessage) => Engine.Log.Info(pMessage);

    /// <summary>Something failed and the client works around it; the line says what it does next.</summary>
    [ScriptVisible]
    public static void LogWarning(string pMessage) => Engine.Log.Warning(pMessage);

    /// <summary>Something failed and stays failed; the line says what it means for the client.</summary>
    [ScriptVisible]
    public static void LogError(string pMessage) => Engine.Log.Error(pMessage);

    /// <summary>An error line that release builds keep (debug logging must be on too).</summary>
    [ScriptVisible]
    public static void LogByRelease(string pMessage)
    {
        if (IsActive && GlobalPath.isRelease) Engine.Log.Error(pMessage);
    }

    [ScriptVisible]
    public static void WriteLog(string msg)
    {
    }

    public static void AddViewLog(string log, int type)
    {
        if (Switches is { ShowView: true } switches) switches.Console?.AddViewLog(log, type);
    }

    private void InitDB()
    {
        StopListening();
        var data = GameData.GetInstance();
        var showView = data.GetLocalValue(GameData.key_local_debug_view) == "1";
        _switches.IsActive = data.GetLocalValue(GameData.key_local_debug) == "1";
        _switches.ShowView = showView;
        Enabled = showView;
        var sdk = PlatformSeams.Sdk;
        var version = "version: " + data.GetLocalValue(GameData.key_bigVersion) + "." + data.GetMiniVersion() + "." +
                      data.GetLocalValue(GameData.key_auditVersion) + "  gid: " + sdk.GameID() + "  chid: " + sdk.GetChannelID() +
                      "  bid: " + sdk.BundleIdentifier();
        _switches.Console = showView ? new DebugConsole(version) : null;
        if (showView) StartListening();
    }

    protected override void Start()
    {
        if (_switches.ShowView) StartListening();
    }

    protected override void Update() =>
        _switches.Console?.Step(Time.DeltaTime, Time.TimeScale, PlatformSeams.Device.GetAvailMemory());

    protected override void LateUpdate()
    {
        if (Console is { } console) (_view ??= new DebugConsoleView()).Draw(console, GameData.GetInstance(), Engine.Engine.Current.UI.Gui);
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_switches.Component == this) _switches.Component = null;
    }

    private void StartListening()
    {
        if (_listening) return;
        Engine.Log.MessageReceived += OnLogMessage;
        _listening = true;
    }

    private void StopListening()
    {
        Engine.Log.MessageReceived -= OnLogMessage;
        _listening = false;
    }

    // The engine log calls back on the thread that logged: the console is this client's, not the caller's session.
    private void OnLogMessage(string text, string stackTrace, LogKind kind) => _switches.Console?.Receive(text, stackTrace, kind);
}
