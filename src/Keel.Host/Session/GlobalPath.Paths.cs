using Keel.Engine;

namespace Keel.Host.Session;

public static partial class GlobalPath
{
    /// <summary>
    /// What a path lookup is for; data tables have no path rule. Not a script table of its own:
    /// the scripts' global "ASSET_TYPE" is the bundle loader's, and scripts pass these as numbers.
    /// </summary>
    public enum ASSET_TYPE
    {
        LUA = 1,
        ASSET = 2,
        JSON = 3,
    }

    /// <summary>
    /// The file to load for a name: a bundle from the local bundle folder when it is there, else
    /// from the shipped ones; a script from the local script folder. Built in the shared builder.
    /// </summary>
    public static string? GetPathByName(string aName, ASSET_TYPE aType, bool isNeedEX)
    {
        var builder = mStrBuilder;
        builder.Clear();
        switch (aType)
        {
            case ASSET_TYPE.ASSET:
                var suffix = GetAssestSuffix(aName);
                builder.Append(PATH_ASSET).Append(aName);
                if (isNeedEX) builder.Append(suffix);
                if (File.Exists(builder.ToString())) break;
                builder.Clear();
                builder.Append(PATH_STREAM_ASSET).Append(aName);
                if (isNeedEX) builder.Append(HostBridges.GetPlatformDependValue(aName) < 0 ? SUFFIX_ASSET : L_SUFFIX_ASSET);
                break;
            case ASSET_TYPE.LUA:
                builder.Append(PATH_LUA).Append(aName).Append(SUFFIX_LUA);
                break;
            default:
                return null;
        }
        return builder.ToString();
    }

    /// <summary>Language bundles carry the language code as suffix, all others ".ab".</summary>
    [ScriptVisible]
    public static string GetAssestSuffix(string aName)
    {
        if (File.Exists(PATH_ASSET + aName + L_SUFFIX_ASSET)) return L_SUFFIX_ASSET;
        return HostBridges.GetPlatformDependValue(aName) < 0 ? SUFFIX_ASSET : L_SUFFIX_ASSET;
    }

    [ScriptVisible]
    public static string WWWLocalPath(string path) => "file://" + path;

    public static string parseWWWPath(string path) => path;

    public static bool CheckLuaPath() => Directory.Exists(targetLuaPath);

    public static bool CheckAssetPath() => Directory.Exists(targetAssetPath);

    public static bool checkAssetLuaPath() => CheckLuaPath() && CheckAssetPath();

    public static bool CheckDataGamePath() => File.Exists(PATH_LOCAL_DATA_GAME);

    public static bool CheckBadWordPath() => File.Exists(PATH_LOCAL_BAD_WORD);

    /// <summary>Cloud-backup exclusion exists only on iOS devices.</summary>
    [ScriptVisible]
    public static void SkipICloud()
    {
    }
}
