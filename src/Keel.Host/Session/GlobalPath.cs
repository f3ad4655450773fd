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

    [ScriptVisible] public static int bigVer;
    [ScriptVisible] public static bool is_lua_encry;
    [ScriptVisible] public static string lua_encry_key = "";
    [ScriptVisible] public static string lua_pay_key = "";
    [ScriptVisible] public static Dictionary<string, object?>? huoquInfo;
    [ScriptVisible] public static Dictionary<string, object?>? gacomInfo;
    [ScriptVisible] public static Dictionary<string, object?>? loadInfo;
    [ScriptVisible] public static Dictionary<string, object?>? packageInfo;
    [ScriptVisible] public static string? areaSelect;
    [ScriptVisible] public static int package_type;
    [ScriptVisible] public static int platform_macro;
    [ScriptVisible] public static bool isReLogin;
    [ScriptVisible] public static bool isStartGame;
    [ScriptVisible] public static bool isRelease;
    [ScriptVisible] public static bool isPhoneStatus;
    public static string m_serverList = "";
    [ScriptVisible] public static int frameLimit;
    public static string? language;
    [ScriptVisible] public static string m_api = "";
    [ScriptVisible] public static string m_data = "";
    [ScriptVisible] public static string m_cdn = "";
    [ScriptVisible] public static string m_cdnName = "";
    [ScriptVisible] public static string m_gname = "null";
    [ScriptVisible] public static string L_SUFFIX_ASSET = SUFFIX_ASSET;
    [ScriptVisible] public static string FOLDER_ASSET = "assets";
    [ScriptVisible] public static bool huoqu_flag;
    [ScriptVisible] public static bool update_flag;
    [ScriptVisible] public static bool rsa_flag;
    [ScriptVisible] public static string PATH_DATA = "";
    [ScriptVisible] public static string PATH_STREAM = "";
    [ScriptVisible] public static string PATH_PERSISTENT = "";
    public static string? path_stream_asset;
    public static string PATH_RESOURCE_DATA_GAME = "txt/data_game";
    public static string PATH_LOCAL_DATA_GAME = "";
    [ScriptVisible] public static int screenWidth;
    [ScriptVisible] public static int screenHeight;
    [ScriptVisible] public static string ASSET_ROOT = "";
    [ScriptVisible] public static string PATH_LUA = "";
    [ScriptVisible] public static string PATH_ASSET = "";
    public static string targetLuaPath = "";
    public static string targetAssetPath = "";

    /// <summary>The shared scratch buffer of the path helpers, which are therefore not reentrant.</summary>
    public static readonly StringBuilder mStrBuilder = new(200);

    static GlobalPath() => Configure(new BuildSettings(), FolderRoots.BesideExecutable());

    /// <summary>The build settings in effect, including the secrets that are not script fields (RSA keys).</summary>
    public static BuildSettings Settings { get; private set; } = null!;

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
    public static void Configure(BuildSettings settings, FolderRoots roots)
    {
        Settings = settings;
        bigVer = settings.BigVer;
        is_lua_encry = settings.IsLuaEncrypted;
        lua_encry_key = settings.LuaCipherKey;
        lua_pay_key = settings.PayKey;
        huoquInfo = gacomInfo = loadInfo = packageInfo = null;
        areaSelect = null;
        package_type = (int)settings.PackageType;
        platform_macro = (int)settings.Platform;
        isReLogin = isStartGame = isPhoneStatus = false;
        isRelease = true;
        m_serverList = "";
        frameLimit = settings.FrameLimit;
        language = null;
        m_api = m_data = m_cdn = m_cdnName = "";
        m_gname = "null";
        L_SUFFIX_ASSET = SUFFIX_ASSET;
        FOLDER_ASSET = "assets";
        huoqu_flag = true;
        update_flag = settings.UpdateFlag;
        rsa_flag = true;
        PATH_DATA = roots.Data;
        PATH_STREAM = roots.Stream;
        PATH_PERSISTENT = roots.Persistent;
        path_stream_asset = null;
        PATH_RESOURCE_DATA_GAME = "txt/data_game";
        PATH_LOCAL_DATA_GAME = PATH_PERSISTENT + "/data_game.txt";
        screenWidth = Keel.Engine.Engine.HasCurrent ? Keel.Engine.Engine.Current.Screen.Width : 0;
        screenHeight = Keel.Engine.Engine.HasCurrent ? Keel.Engine.Engine.Current.Screen.Height : 0;
        ASSET_ROOT = PATH_PERSISTENT + "/";
        PATH_LUA = ASSET_ROOT + "lua/";
        PATH_ASSET = PATH_PERSISTENT + "/" + FOLDER_ASSET + "/";
        targetLuaPath = ASSET_ROOT + "lua";
        targetAssetPath = ASSET_ROOT + "assets";
    }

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
