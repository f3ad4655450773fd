using System.Text;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// Everything fixed per build or decided once at start-up, shared with the scripts: the build's
/// platform and package kind, the folder layout, the chosen area's service links, the
/// game-information answer, the language and the start-up flags. <see cref="LoadSettings"/> sets
/// every default from the build settings and the platform's folder roots.
/// </summary>
[ScriptVisible]
public static partial class GlobalPath
{
    [ScriptVisible] public const string SUFFIX_ASSET = ".ab";
    [ScriptVisible] public const string SUFFIX_LUA = ".lua";
    [ScriptVisible] public const string PREFIX_AVA_PART = "part";
    [ScriptVisible] public const string PREFIX_WAV = "wav";
    [ScriptVisible] public const string Layer_Back2d = "Back2d";
    [ScriptVisible] public const string Layer_Main2d = "Main2d";
    [ScriptVisible] public const string Layer_Map = "Map";
    [ScriptVisible] public const string Layer_Effect = "Effect";
    [ScriptVisible] public const string Layer_Scene = "Scene";
    [ScriptVisible] public const string Layer_Avatar = "Avatar";
    [ScriptVisible] public const string Layer_Wall = "Wall";
    [ScriptVisible] public const string Layer_Jump = "Jump";

    [ScriptVisible] public static int bigVer { get => S.bigVer; set => S.bigVer = value; }
    [ScriptVisible] public static bool is_lua_encry { get => S.is_lua_encry; set => S.is_lua_encry = value; }
    [ScriptVisible] public static string lua_encry_key { get => S.lua_encry_key; set => S.lua_encry_key = value; }
    [ScriptVisible] public static string lua_pay_key { get => S.lua_pay_key; set => S.lua_pay_key = value; }
    [ScriptVisible] public static Dictionary<string, object?>? huoquInfo { get => S.huoquInfo; set => S.huoquInfo = value; }
    [ScriptVisible] public static Dictionary<string, object?>? gacomInfo { get => S.gacomInfo; set => S.gacomInfo = value; }
    [ScriptVisible] public static Dictionary<string, object?>? loadInfo { get => S.loadInfo; set => S.loadInfo = value; }
    [ScriptVisible] public static Dictionary<string, object?>? packageInfo { get => S.packageInfo; set => S.packageInfo = value; }
    [ScriptVisible] public static string? areaSelect { get => S.areaSelect; set => S.areaSelect = value; }
    [ScriptVisible] public static int package_type { get => S.package_type; set => S.package_type = value; }
    [ScriptVisible] public static int platform_macro { get => S.platform_macro; set => S.platform_macro = value; }
    [ScriptVisible] public static bool isReLogin { get => S.isReLogin; set => S.isReLogin = value; }
    [ScriptVisible] public static bool isStartGame { get => S.isStartGame; set => S.isStartGame = value; }
    /// <summary>The build setting "botLoop": the scripts play by themselves.</summary>
    [ScriptVisible] public static bool isBotLoop => S.Settings.BotLoop;
    [ScriptVisible] public static bool isRelease { get => S.isRelease; set => S.isRelease = value; }
    [ScriptVisible] public static bool isPhoneStatus { get => S.isPhoneStatus; set => S.isPhoneStatus = value; }
    public static string m_serverList { get => S.m_serverList; set => S.m_serverList = value; }
    [ScriptVisible] public static int frameLimit { get => S.frameLimit; set => S.frameLimit = value; }
    public static string? language { get => S.language; set => S.language = value; }
    [ScriptVisible] public static string m_api { get => S.m_api; set => S.m_api = value; }
    [ScriptVisible] public static string m_data { get => S.m_data; set => S.m_data = value; }
    [ScriptVisible] public static string m_cdn { get => S.m_cdn; set => S.m_cdn = value; }
    [ScriptVisible] public static string m_cdnName { get => S.m_cdnName; set => S.m_cdnName = value; }
    [ScriptVisible] public static string m_gname { get => S.m_gname; set => S.m_gname = value; }
    [ScriptVisible] public static string L_SUFFIX_ASSET { get => S.L_SUFFIX_ASSET; set => S.L_SUFFIX_ASSET = value; }
    [ScriptVisible] public static string FOLDER_ASSET { get => S.FOLDER_ASSET; set => S.FOLDER_ASSET = value; }
    [ScriptVisible] public static bool huoqu_flag { get => S.huoqu_flag; set => S.huoqu_flag = value; }
    [ScriptVisible] public static bool update_flag { get => S.update_flag; set => S.update_flag = value; }
    [ScriptVisible] public static bool rsa_flag { get => S.rsa_flag; set => S.rsa_flag = value; }
    [ScriptVisible] public static string PATH_DATA { get => S.PATH_DATA; set => S.PATH_DATA = value; }
    [ScriptVisible] public static string PATH_STREAM { get => S.PATH_STREAM; set => S.PATH_STREAM = value; }
    [ScriptVisible] public static string PATH_PERSISTENT { get => S.PATH_PERSISTENT; set => S.PATH_PERSISTENT = value; }
    public static string? path_stream_asset { get => S.path_stream_asset; set => S.path_stream_asset = value; }
    public static string PATH_RESOURCE_DATA_GAME { get => S.PATH_RESOURCE_DATA_GAME; set => S.PATH_RESOURCE_DATA_GAME = value; }
    public static string PATH_LOCAL_DATA_GAME { get => S.PATH_LOCAL_DATA_GAME; set => S.PATH_LOCAL_DATA_GAME = value; }
    [ScriptVisible] public static int screenWidth { get => S.screenWidth; set => S.screenWidth = value; }
    [ScriptVisible] public static int screenHeight { get => S.screenHeight; set => S.screenHeight = value; }
    [ScriptVisible] public static string ASSET_ROOT { get => S.ASSET_ROOT; set => S.ASSET_ROOT = value; }
    [ScriptVisible] public static string PATH_LUA { get => S.PATH_LUA; set => S.PATH_LUA = value; }
    [ScriptVisible] public static string PATH_ASSET { get => S.PATH_ASSET; set => S.PATH_ASSET = value; }
    public static string targetLuaPath { get => S.targetLuaPath; set => S.targetLuaPath = value; }
    public static string targetAssetPath { get => S.targetAssetPath; set => S.targetAssetPath = value; }

    private static readonly SessionSlot<PathState> Slot = new();

    /// <summary>The current session's values; a session that has none yet starts from the defaults beside the executable.</summary>
    private static PathState S => HostSession.Current.GetOrCreate(Slot, static () => new PathState(new BuildSettings(), FolderRoots.BesideExecutable()));

    /// <summary>The shared scratch buffer of the path helpers, which are therefore not reentrant.</summary>
    public static StringBuilder mStrBuilder => S.mStrBuilder;

    /// <summary>The build settings in effect, including the secrets that are not script fields (RSA keys).</summary>
    public static BuildSettings Settings => S.Settings;

    [ScriptVisible]
    public static string? Language
    {
        get => language;
        set
        {
            language = value;
            if (!string.IsNullOrEmpty(value)) L_SUFFIX_ASSET = "." + value;
        }
    }

    [ScriptVisible]
    public static string ServerListCache
    {
        get => m_serverList;
        set => m_serverList = value;
    }

    /// <summary>Reads the build settings file and sets every default from it and the folder roots.</summary>
    public static BuildSettings LoadSettings(string settingsPath, FolderRoots roots)
    {
        var settings = BuildSettings.Load(settingsPath);
        Configure(settings, roots);
        // Names and kinds only: the key settings are secrets.
        DB.Info($"build settings: platform {settings.Platform}, package {settings.PackageType}, sdk {settings.SdkVariant}");
        foreach (var name in settings.FindMalformedKeys()) DB.LogError($"build setting {name} has the wrong shape");
        return settings;
    }

    /// <summary>Sets every field to its default for these settings and roots, as at first use.</summary>
    public static void Configure(BuildSettings settings, FolderRoots roots) => HostSession.Current.Set(Slot, new PathState(settings, roots));

    [ScriptVisible]
    public static string PATH_STREAM_ASSET => path_stream_asset ??= PATH_STREAM + "/" + FOLDER_ASSET + "/";

    [ScriptVisible]
    public static string PATH_LOCAL_BAD_WORD => PATH_PERSISTENT + "/lua/public/language/" + Language + "/staticdata/tb_bad_word.lua";

    /// <summary>The bundle manifest's platform name.</summary>
    public static string GetPlantformName => platform_macro switch
    {
        (int)PLATFORM.PLAT_AND => "android",
        (int)PLATFORM.PLAT_IOS => "ios",
        _ => "windows",
    };

    public static bool IsInternalNotSDK => package_type == (int)PACKAGE_TYPE.INT_N;

    public static string LoadingTextureInfoURL => CPath.LoadingTextureInfoURL;

    /// <summary>Stores the game code from the game-information answer.</summary>
    public static void SetGameName(string gname)
    {
        m_gname = gname;
        DB.Log("game name: " + gname);
    }

    /// <summary>The scripts report entering the game: the connection monitor starts its heartbeats.</summary>
    [ScriptVisible]
    public static void IsEnterGame() => HostBridges.EnterGame?.Invoke();
}
