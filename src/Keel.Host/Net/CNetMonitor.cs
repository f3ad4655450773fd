using System.Net.Sockets;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Net;

/// <summary>
/// The client's game-server connections: a registry of sockets by address and port, one network
/// thread that connects, receives and sends for all of them in 50 ms cycles, the heartbeat, and
/// the frame step that hands every received package to the scripts. Lives on the "Main Camera"
/// object; the start-up component calls <see cref="OnUpdate"/> every frame.
/// </summary>
[ScriptVisible]
public sealed partial class CNetMonitor : Component
{
    public const string LUA_FUNCTION_SOCKET = "HandleSocketData";
    public const int HEART_INTERVAL = 10;
    public const uint HEARTBEAT_MESSAGE_ID = 327701;
    public const int CONNECT_TIMEOUT_SECS = 5;
    public const int CYCLE_PAUSE_MS = 50;
    public const string MAIN_CAMERA = "Main Camera";

    private static readonly SessionSlot<CNetMonitor> Instance = new();

    [ScriptVisible]
    public static CNetMonitor? g_instance
    {
        get => HostSession.Current.Get(Instance);
        set => HostSession.Current.Replace(Instance, value);
    }

    private readonly CByteBuffer _emptyBody = new();
    // The frame step and the network thread use the pools of the client that made the monitor.
    private readonly PackagePools _pools = CByteBufferPool.Current;
    private CDataPackage? m_cdp;
    private string m_strIp = "";
    private int m_nPort;
    private bool m_isEnterGame;
    private float m_leftTime;
    private uint m_lastServerTime;
    private uint m_timeout;

    /// <summary>
    /// Receives every package in the frame step. The Lua manager sets it to call the script
    /// function "HandleSocketData"; the script gives the package back with
    /// <see cref="CByteBufferPool.PushCDP"/>. While it is null, packages are logged and returned to the pool.
    /// </summary>
    public Action<CDataPackage>? SocketDataHandler { get; set; }

    /// <summary>Reads the server time that the scripts keep (<c>Util.m_serverTime</c>) for the watchdog.</summary>
    public Func<uint>? ServerTimeSource { get; set; }

    internal float LeftTime => m_leftTime;

    internal uint WatchdogCount => m_timeout;

    /// <summary>The singleton, made on the "Main Camera" object and started on first use.</summary>
    [ScriptVisible]
    public static CNetMonitor GetInstance()
    {
        if (g_instance is { IsAlive: true } existing) return existing;
        var camera = GameObject.Find(MAIN_CAMERA) ?? new GameObject(MAIN_CAMERA);
        var monitor = camera.AddComponent<CNetMonitor>();
        HostSession.Current.Set(Instance, monitor);
        monitor.OnStart();
        return monitor;
    }

    public static void RemoveInstance() => g_instance?.Release();

    /// <summary>Resets the pools and starts the network thread, which logs to this client's engine.</summary>
    public void OnStart()
    {
        if (m_thread is not null) return;
        _pools.Init();
        m_bRunFlag = true;
        var log = Log.Channel;
        m_thread = new Thread(() => RunNetworkThread(log)) { IsBackground = true, Name = "CNetMonitor" };
        m_thread.Start();
    }

    public void EnableHeartBeatsTimer(bool enable) => m_isEnterGame = enable;

    /// <summary>
    /// Heartbeat off, every connection closed (each posting its loss notice), network thread told
    /// to end, singleton forgotten. The component stays, so its frame step still delivers those notices.
    /// </summary>
    [ScriptVisible]
    public void Release()
    {
        EnableHeartBeatsTimer(false);
        ClearSocketConnect();
        m_bRunFlag = false;
        HostSession.Forget(Instance, this);
    }

    /// <summary>The frame step: the heartbeat, then every waiting package to the handler, oldest first.</summary>
    public void OnUpdate()
    {
        if (m_isEnterGame)
        {
            // Real frame time: a paused game (time scale 0) must keep its connection alive.
            m_leftTime += Time.UnscaledDeltaTime;
            if (m_leftTime > HEART_INTERVAL)
            {
                _emptyBody.Clear();
                SendMessage((int)HEARTBEAT_MESSAGE_ID, _emptyBody, "", 0);
                m_leftTime = 0f;
            }
        }
        while ((m_cdp = _pools.PopRecv()) is { } package) Deliver(package);
    }

    private void Deliver(CDataPackage package)
    {
        var handler = SocketDataHandler;
        if (handler is null)
        {
            DB.LogWarning($"CNetMonitor: no {LUA_FUNCTION_SOCKET} handler; package recode {package.recode} id {package.servantname} size {package.Length} dropped.");
            _pools.PushCDP(package);
            return;
        }
        try
        {
            handler(package);
        }
        catch (Exception e)
        {
            // One failing delivery must not hold back the packages behind it.
            ScriptFaults.Report(LUA_FUNCTION_SOCKET + " (package id " + package.servantname + ")", e);
        }
    }

    /// <summary>One step of the server-time watchdog: three small advances in a row close every connection.</summary>
    [ScriptVisible]
    public void UpdateServerTime()
    {
        var now = ServerTimeSource?.Invoke() ?? 0u;
        if (m_lastServerTime != 0)
        {
            if (now == m_lastServerTime || unchecked(now - m_lastServerTime) >= 9001) m_timeout = 0;
            else if (++m_timeout >= 3) ClearSocketConnect();
        }
        m_lastServerTime = now;
    }

    /// <summary>Address-family hook: this build always answers IPv4.</summary>
    [ScriptVisible]
    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    public static void GetIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            var parts = GetIPv6(serverIp, serverPorts).Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            DB.LogError("GetIPv6 error:" + e);
        }
    }

    protected override void OnDestroy()
    {
        if (m_bRunFlag) Release();
    }
}
