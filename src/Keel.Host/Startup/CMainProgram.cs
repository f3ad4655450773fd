using System.Globalization;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Net;
using Keel.Host.Patch;
using Keel.Host.Script;
using Keel.Host.Sdk;
using Keel.Host.Utilities;
using Keel.Host.UI;
using Keel.Host.Web;

using Keel.Host.Session;

namespace Keel.Host.Startup;

/// <summary>
/// The start-up component: runs the chain from the settings through the area choice, the game
/// information, the update and the SDK to the start of the scripts, and from then on is the frame
/// pump of the connection monitor, the character registry, the player mover, the camera control
/// and the Lua manager.
/// </summary>
public sealed partial class CMainProgram : Component
{
    public const string QualityPreference = "GAME_QUALITY_qevb";
    public const string ShortBundleVersionPreference = "shortBundleVersion_qevb";
    public const string LastAreaPreference = "LAST_AREA_qevb";

    private static readonly SessionSlot<StartupState> Slot = new();

    private CCameraControl? m_ctrlCamera;
    private CNetMonitor? m_netMonitor;
    private CLuaManager? m_luaMgr;
    private CAvatarManager? m_avatarMgr;
    private CPlayerMove? m_playerMove;

    public static CMainProgram? GetInstance() => State.Program;

    /// <summary>Raised once the scripts were started (tests and the client's exit option watch it).</summary>
    public static event Action? GameStarted
    {
        add => State.GameStarted += value;
        remove => State.GameStarted -= value;
    }

    private static StartupState State => HostSession.Current.GetOrCreate(Slot, static () => new StartupState());

    protected override void Awake()
    {
        State.Program = this;
        InitQualityLevel();
        var engine = Keel.Engine.Engine.Current;
        engine.Screen.SleepTimeout = EngineScreen.NeverSleep;
        engine.Quality.VSyncCount = 0;
        engine.App.TargetFrameRate = GlobalPath.frameLimit;
        engine.App.Quitting += OnApplicationQuit;
        _ = GameData.GetInstance();
    }

    protected override void Start()
    {
        Enabled = false;
        UIStage.Ensure();
        m_ctrlCamera = CCameraControl.GetInstance() ?? MainCamera.FindOrCreate().AddComponent<CCameraControl>();
        GameObject.DontDestroyOnLoad(m_ctrlCamera.GameObject);
        if (m_ctrlCamera.uiRoot is { } ui) GameObject.DontDestroyOnLoad(ui);
        if (m_ctrlCamera.soundRoot is { } sound) GameObject.DontDestroyOnLoad(sound);

        var data = GameData.GetInstance();
        var local = int.Parse(data.GetLocalValue(GameData.key_bigVersion) ?? "", CultureInfo.InvariantCulture);
        var shipped = int.Parse(data.GetSourceValue(GameData.key_bigVersion) ?? "", CultureInfo.InvariantCulture);
        if (local < shipped)
        {
            DeleteAssest();
            data.UpdateData();
        }
        else
        {
            var version = SDKInterface.Instance.ShortBundleVersion() ?? "";
            if (!InstalledVersion.Matches(ShortBundleVersionPreference, version))
            {
                DeleteAssest();
                data.UpdateData();
                InstalledVersion.Record(ShortBundleVersionPreference, version);
            }
        }
        UnpackAssest();
    }

    /// <summary>P: the frame pump, in the order the game relies on.</summary>
    protected override void Update()
    {
        m_netMonitor?.OnUpdate();
        m_avatarMgr?.OnUpdate();
        m_playerMove?.OnUpdate();
        m_ctrlCamera?.OnUpdate();
        if (Keel.Engine.Engine.Current.Input.BackPressed) SDKCallback.GetInstance().OnBackPressed();
    }

    /// <summary>Q: after the frame.</summary>
    protected override void LateUpdate()
    {
        m_luaMgr?.OnUpdate();
        m_avatarMgr?.OnLateUpdate();
        m_ctrlCamera?.OnLateUpdate();
    }

    protected override void OnDestroy()
    {
        if (Keel.Engine.Engine.HasCurrent) Keel.Engine.Engine.Current.App.Quitting -= OnApplicationQuit;
        if (HostSession.HasCurrent && State.Program == this) State.Program = null;
    }

    /// <summary>N: the SDK is ready (or none is used).</summary>
    public void SDKCallBack()
    {
        // Again after the update: the packages may have brought a newer manifest.
        LoadMainManifest();
        _ = CLoginManager.GetInstance();
        StartGame();
    }

    /// <summary>R: the connection closes and its thread ends.</summary>
    private void OnApplicationQuit() => CNetMonitor.g_instance?.Release();

    private static void InitQualityLevel()
    {
        var quality = Preferences.GetInt(QualityPreference);
        if (quality != 0) Keel.Engine.Engine.Current.Quality.SetLevel(quality - 1, true);
        else Preferences.SetInt(QualityPreference, 3);
    }

    private static void DeleteAssest()
    {
        if (Directory.Exists(GlobalPath.targetLuaPath)) Util.DeleteDirectory(GlobalPath.targetLuaPath, true, null);
        if (Directory.Exists(GlobalPath.targetAssetPath)) Util.DeleteDirectory(GlobalPath.targetAssetPath, true, null);
    }

    private void UnpackAssest()
    {
        GlobalPath.Language = GameData.GetInstance().GetLocalValue(GameData.key_d_language);
        var firstUnpack = GlobalPath.platform_macro == (int)PLATFORM.PLAT_IOS && !GlobalPath.IsInternalNotSDK
            && GlobalPath.package_type != (int)PACKAGE_TYPE.IOS_P;
        if (firstUnpack)
        {
            var assets = CAssetsManager.GetInstance();
            assets.UnpackFirst();
            LoadMainManifest();
            assets.UnpackResources(GetAllAreaInfo);
            return;
        }
        LoadMainManifest();
        GetAllAreaInfo();
    }

    /// <summary>The bundle loader of the start scene (made here when the scene has none) reads the build's manifest.</summary>
    private static void LoadMainManifest()
    {
        var loader = CLoaderMgr.GetInstance();
        if (loader is null)
        {
            var holder = new GameObject(nameof(CLoaderMgr));
            GameObject.DontDestroyOnLoad(holder);
            loader = holder.AddComponent<CLoaderMgr>();
        }
        loader.LoadMainMinifest();
    }

    private void StartGame()
    {
        if (CAreaInfo.isReload())
        {
            GetAllAreaInfo();
            DB.Log("Reload Areaxinxi");
            return;
        }
        GlobalPath.isReLogin = false;
        GlobalPath.isStartGame = true;
        m_netMonitor = CNetMonitor.GetInstance();
        m_luaMgr = CLuaManager.GetInstance() ?? MainCamera.FindOrCreate().AddComponent<CLuaManager>();
        m_avatarMgr = CAvatarManager.GetInstance();
        m_playerMove = CPlayerMove.GetInstance();
        ConnectManagers(m_netMonitor, m_luaMgr);
        m_luaMgr.InitLua();
        COnClick.GetInstance().SetActive(true);
        CLoadSlider.Instance().CallLoadingTextureInfo();
        Enabled = true;
        State.GameStarted?.Invoke();
    }

    /// <summary>The hook-ups the subsystems leave to the start-up: who calls whom once the scripts run.</summary>
    private static void ConnectManagers(CNetMonitor monitor, CLuaManager lua)
    {
        monitor.SocketDataHandler = lua.DeliverSocketData;
        SDKCallback.ScriptCall = lua.CallFunction;
        CHTTPManager.ScriptEvent = (name, text) => lua.CallLuaFunc(name, text);
        HostBridges.EnterGame = () => CNetMonitor.g_instance?.EnableHeartBeatsTimer(true);
        ScriptFaults.Current.ShowWindow = CLoginManager.ShowErrorWindow;
        CSceneManager.SetScreenInput = static on => COnClick.GetInstance().SetActive(on);
    }
}
