/*
 * Builds the service links and platform codes that scripts ask for, from the session values held
 * in GlobalPath. ZuZhuang turns an area table entry into a base address, and the area choice at
 * start-up stores its results in m_data and m_cdn. NoticeListLink and LoadingTextureURL only
 * append to those fields, so they give complete addresses once an area has been chosen; before
 * that the fields are empty text. The server links are passed on to CPath.
 */
using System.Text;
using Keel.Engine;

namespace Keel.Host.Session;

public static partial class GlobalPath
{
    /// <summary>The platform code of the server-group link ("pt").</summary>
    [ScriptVisible]
    public static uint GetPlatType() => package_type switch
    {
        (int)PACKAGE_TYPE.INT_N => platform_macro switch
        {
            (int)PLATFORM.PLAT_AND => 0u,
            (int)PLATFORM.PLAT_IOS => 1u,
            _ => 3u,
        },
        (int)PACKAGE_TYPE.AND => 0u,
        (int)PACKAGE_TYPE.IOS_L => 1u,
        (int)PACKAGE_TYPE.IOS_P => 2u,
        _ => 3u,
    };

    /// <summary>
    /// Differs from GetPlatType for INT_N packages: platform_macro is not consulted, so they get 3
    /// on every platform.
    /// </summary>
    [ScriptVisible]
    public static uint GetPhpDefinePlat() => package_type switch
    {
        (int)PACKAGE_TYPE.AND => 0u,
        (int)PACKAGE_TYPE.IOS_L => 1u,
        (int)PACKAGE_TYPE.IOS_P => 2u,
        _ => 3u,
    };

    [ScriptVisible]
    public static string ServerGroupLink(int row, int page) => CPath.ServerGroupLink(row, page);

    [ScriptVisible]
    public static string ServerDetailLink(string tid) => CPath.ServerDetailLink(tid);

    [ScriptVisible]
    public static string ServerExistRoleDetailLink(string pUseId) => CPath.ServerExistRoleDetailLink(pUseId);

    [ScriptVisible]
    public static string ServerRecommendDetailLink() => CPath.ServerRecommendDetailLink();

    [ScriptVisible]
    public static string NoticeListLink(string? channel, string? server)
    {
        // No slash is added after m_data because ZuZhuang already ends the address with one. Only
        // IOS_L gives t=2; IOS_P gives 1 like the rest.
        var link = new StringBuilder(m_data).Append("game_api/notice_lang")
            .Append("?t=").Append(package_type == (int)PACKAGE_TYPE.IOS_L ? 2 : 1)
            .Append("&lang=").Append(Language);
        // Null or empty arguments leave their parameter out altogether, whereas lang is present
        // even when Language is null.
        if (!string.IsNullOrEmpty(channel)) link.Append("&p=").Append(channel);
        if (!string.IsNullOrEmpty(server)) link.Append("&s=").Append(server);
        return link.ToString();
    }

    [ScriptVisible]
    public static string LoadingTextureURL(string name) => m_cdn + m_cdnName + "/loading_img/" + name;

    [ScriptVisible]
    public static string GetStatisticsLink(int pType) => "";

    [ScriptVisible]
    public static string? GetPointLink(int pStep) =>
        package_type == (int)PACKAGE_TYPE.AND ? PlatformSeams.Device.GetDeviceID() : null;

    /// <summary>
    /// Assembles a service base address from the area table's pieces: "0|10=|0|0|1" is
    /// "http://10.0.0.1/". The first piece picks the scheme; "=" characters are padding.
    /// </summary>
    [ScriptVisible]
    public static string ZuZhuang(string pStr)
    {
        var parts = pStr.Split('|');
        var address = new StringBuilder(parts[0] == "0" ? "http://" : "https://");
        // A lone piece yields just the scheme, with no closing slash.
        if (parts.Length <= 1) return address.ToString();
        for (var i = 1; i < parts.Length; i++)
        {
            address.Append(parts[i].Replace("=", "", StringComparison.Ordinal));
            // Dots join the pieces and a slash follows the last, so callers can append relative
            // paths directly.
            address.Append(i < parts.Length - 1 ? '.' : '/');
        }
        return address.ToString();
    }
}
