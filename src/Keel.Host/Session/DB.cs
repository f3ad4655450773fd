using Keel.Engine;
using Keel.Host.Sdk;

namespace Keel.Host.Session;

/// <summary>
/// The host's logging front and the debug console's owner. Lines reach the engine log only while
/// the local value "local_debug" is "1"; with "local_debug_view" = "1" as well, every engine log
/// message is collected for the console, which steps each frame.
/// </summary>
[ScriptVisible]
public sealed class DB : Component
{
    private static DB? mInstance;
    private static bool m_isActive;
    private static bool mShowView;
    private bool _listening;
    private DebugConsoleView? _view;

    /// <summary>The console's data while the console is on; null otherwise.</summary>
    public static DebugConsole? Console { get; private set; }

    [ScriptVisible]
    public static DB GetInstance()
    {
        if (mInstance is { IsAlive: true }) return mInstance;
        mInstance = MainCamera.FindOrCreate().AddComponent<DB>();
        mInstance.InitDB();
        return mInstance;
    }

    /// <summary>Reads both switches again (after an incremental update).</summary>
    [ScriptVisible]
    public static void ReStart() => GetInstance().InitDB();

    [ScriptVisible]
    public static bool IsActive => m_isActive;

    [ScriptVisible]
    public static void Log(string pMessage)
    {
        if (m_isActive) Engine.Log.Info(pMessage);
    }

    [ScriptVisible]
    public static void LogWarning(string pMessage)
    {
        if (m_isActive) Engine.Log.Warning(pMessage);
    }

    [ScriptVisible]
    public static void LogError(string pMessage)
    {
        if (m_isActive) Engine.Log.Error(pMessage);
    }

    /// <summary>An error line that release builds keep (debug logging must be on too).</summary>
    [ScriptVisible]
    public static void LogByRelease(string pMessage)
    {
        if (m_isActive && GlobalPath.isRelease) Engine.Log.Error(pMessage);
    }

    [ScriptVisible]
    public static void WriteLog(string msg)
    {
    }

    public static void AddViewLog(string log, int type)
    {
        if (mShowView) Console?.AddViewLog(log, type);
    }

    private void InitDB()
    {
        StopListening();
        var data = GameData.GetInstance();
        m_isActive = data.GetLocalValue(GameData.key_local_debug) == "1";
        mShowView = data.GetLocalValue(GameData.key_local_debug_view) == "1";
        Enabled = mShowView;
        var sdk = SDKInterface.Instance;
        var version = "version: " + data.GetLocalValue(GameData.key_bigVersion) + "." + data.GetMiniVersion() + "." +
                      data.GetLocalValue(GameData.key_auditVersion) + "  gid: " + sdk.GameID() + "  chid: " + sdk.GetChannelID() +
                      "  bid: " + sdk.BundleIdentifier();
        Console = mShowView ? new DebugConsole(version) : null;
        if (mShowView) StartListening();
    }

    protected override void Start()
    {
        if (mShowView) StartListening();
    }

    protected override void Update() =>
        Console?.Step(Time.DeltaTime, Time.TimeScale, PhoneInfo.Instance.GetAvailMemory());

    protected override void LateUpdate()
    {
        if (Console is { } console) (_view ??= new DebugConsoleView()).Draw(console, GameData.GetInstance(), Engine.Engine.Current.UI.Gui);
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (mInstance == this) mInstance = null;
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

    private static void OnLogMessage(string text, string stackTrace, LogKind kind) => Console?.Receive(text, stackTrace, kind);

    /// <summary>Switches logging off and forgets the instance (tests, new folder roots).</summary>
    internal static void Reset()
    {
        if (mInstance is { IsAlive: true } instance) instance.StopListening();
        mInstance = null;
        m_isActive = mShowView = false;
        Console = null;
    }
}
