using Keel.Engine;
using Keel.Host.Sdk;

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
    private static DB? mInstance;
    private static bool m_isActive;
    private static bool mShowView;
    private bool _listening;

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

    /// <summary>A debug trace: written only while debug logging is on.</summary>
    [ScriptVisible]
    public static void Log(string pMessage)
    {
        if (m_isActive) Engine.Log.Info(pMessage);
    }

    /// <summary>A step of the client that a user cares about (an address, a package fetched, the scripts started).</summary>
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
