using System.Text;

namespace Keel.Host.Session;

/// <summary>
/// One client's values behind <see cref="GlobalPath"/>: the build's platform and package kind, the
/// folder layout, the chosen area's service links, the game-information answer, the language and
/// the start-up flags. A new state holds every default for its settings and folder roots.
/// </summary>
public sealed class PathState
{
#pragma warning disable CA1051, CA1707, IDE1006 // The scripts' names, kept as they read in GlobalPath.
    public int bigVer;
    public bool is_lua_encry;
    public string lua_encry_key;
    public string lua_pay_key;
    public Dictionary<string, object?>? huoquInfo;
    public Dictionary<string, object?>? gacomInfo;
    public Dictionary<string, object?>? loadInfo;
    public Dictionary<string, object?>? packageInfo;
    public string? areaSelect;
    public int package_type;
    public int platform_macro;
    public bool isReLogin;
    public bool isStartGame;
    public bool isRelease;
    public bool isPhoneStatus;
    public string m_serverList;
    public int frameLimit;
    public string? language;
    public string m_api;
    public string m_data;
    public string m_cdn;
    public string m_cdnName;
    public string m_gname;
    public string L_SUFFIX_ASSET;
    public string FOLDER_ASSET;
    public bool huoqu_flag;
    public bool update_flag;
    public bool rsa_flag;
    public string PATH_DATA;
    public string PATH_STREAM;
    public string PATH_PERSISTENT;
    public string? path_stream_asset;
    public string PATH_RESOURCE_DATA_GAME;
    public string PATH_LOCAL_DATA_GAME;
    public int screenWidth;
    public int screenHeight;
    public string ASSET_ROOT;
    public string PATH_LUA;
    public string PATH_ASSET;
    public string targetLuaPath;
    public string targetAssetPath;
#pragma warning restore CA1051, CA1707, IDE1006

    public PathState(BuildSettings settings, FolderRoots roots)
    {
        Settings = settings;
        bigVer = settings.BigVer;
        is_lua_encry = settings.IsLuaEncrypted;
        lua_encry_key = settings.LuaCipherKey;
        lua_pay_key = settings.PayKey;
        package_type = (int)settings.PackageType;
        platform_macro = (int)settings.Platform;
        isRelease = true;
        m_serverList = "";
        frameLimit = settings.FrameLimit;
        m_api = m_data = m_cdn = m_cdnName = "";
        m_gname = "null";
        L_SUFFIX_ASSET = GlobalPath.SUFFIX_ASSET;
        FOLDER_ASSET = "assets";
        huoqu_flag = true;
        update_flag = settings.UpdateFlag;
        rsa_flag = true;
        PATH_DATA = roots.Data;
        PATH_STREAM = roots.Stream;
        PATH_PERSISTENT = roots.Persistent;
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

    /// <summary>The build settings in effect, including the secrets that are not script fields (RSA keys).</summary>
    public BuildSettings Settings { get; }

    /// <summary>The scratch buffer of the path helpers, which are therefore not reentrant.</summary>
    public StringBuilder mStrBuilder { get; } = new(200);
}
