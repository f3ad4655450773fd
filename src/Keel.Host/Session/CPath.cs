/*
 * Builds web-service addresses by filling a numbered query template and putting GlobalPath.m_api
 * in front. Builders pass their values to Format in placeholder order, so a template and its
 * argument list must change together. Nothing is cached: the SDK, the session's GameData and
 * GlobalPath are read on each call, so an address built before an area, language or version change
 * keeps the old values. PackageCode and ServerListName turn the package type into texts the
 * builders insert.
 */
using System.Globalization;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The addresses of the web-service calls, built from the chosen area's API base address, the
/// local game data and the SDK's values at call time. Nothing is escaped: every value is an
/// identifier or a number by contract.
/// </summary>
[ScriptVisible]
public static class CPath
{
    [ScriptVisible]
    public const string LastServerPreference = "LAST_SERVER_WMTR_qevb";

    /// <summary>
    /// The sid value is looked up under the preference name plus the selected area, so each area
    /// has its own; banben carries the mini version here, but the audit version in the server
    /// links.
    /// </summary>
    [ScriptVisible]
    public static string GameInit => Format("gapis/init?gid={0}&cid={1}&pt={2}&acode={3}&bv={4}&banben={5}&lang={6}&sid={7}&place={8}",
        Sdk.GameID(), Sdk.GetChannelID(), PackageCode(), Local(GameData.key_auditVersion), Local(GameData.key_bigVersion),
        Data.GetMiniVersion() ?? "", LanguageCode(), HostBridges.GetStoredText(LastServerPreference + GlobalPath.areaSelect),
        GlobalPath.areaSelect ?? "");

    [ScriptVisible]
    public static string PackageInfo(string package) => Format("gapis/part?gid={0}&pt={1}&st={2}&stn={3}&sv={4}",
        Sdk.GameID(), PackageCode(), package, Data.GetPackage().ToString(CultureInfo.InvariantCulture), Local(GameData.key_auditVersion));

    [ScriptVisible]
    public static string ServerGroupLink(int row, int page) => Format("{0}/servi/svtype?pt={1}&cid={2}&cnt={3}&p={4}&banben={5}",
        GlobalPath.m_gname, GlobalPath.GetPlatType().ToString(CultureInfo.InvariantCulture), Sdk.GetChannelID(),
        row.ToString(CultureInfo.InvariantCulture), page.ToString(CultureInfo.InvariantCulture), Local(GameData.key_auditVersion));

    [ScriptVisible]
    public static string ServerDetailLink(string tid) => Format("{0}/servi/{1}?cid={2}&svtid={3}&banben={4}",
        GlobalPath.m_gname, ServerListName(), Sdk.GetChannelID(), tid, Local(GameData.key_auditVersion));

    [ScriptVisible]
    public static string ServerExistRoleDetailLink(string pUseId) => Format("{0}/servi/{1}?uid={2}&cid={3}&banben={4}",
        GlobalPath.m_gname, ServerListName() + "_role", pUseId, Sdk.GetChannelID(), Local(GameData.key_auditVersion));

    [ScriptVisible]
    public static string ServerRecommendDetailLink() => Format("{0}/servi/{1}?cid={2}&banben={3}",
        GlobalPath.m_gname, ServerListName() + "_recom", Sdk.GetChannelID(), Local(GameData.key_auditVersion));

    [ScriptVisible]
    public static string LoadingTextureInfoURL => Format("loading/img/?pkid={0}&gid={1}&cid={2}&banben={3}",
        Sdk.BundleIdentifier(), Sdk.GameID(), Sdk.GetChannelID(), Data.GetMiniVersion() ?? "");

    private static ISdkIdentity Sdk => PlatformSeams.Sdk;

    private static GameData Data => GameData.GetInstance();

    /// <summary>
    /// The base is joined after formatting, so braces in m_api are not read as placeholders; a null
    /// value becomes empty text.
    /// </summary>
    private static string Format(string query, params string?[] values) =>
        GlobalPath.m_api + string.Format(CultureInfo.InvariantCulture, query, values);

    /// <summary>
    /// A missing key and a stored null both give empty text, so the parameter stays in the address
    /// without a value.
    /// </summary>
    private static string Local(string key) => Data.GetLocalValue(key) ?? "";

    private static string LanguageCode()
    {
        // A stored empty text counts as no choice and falls through to the SDK's language, as a
        // missing key does.
        var language = Data.GetLocalValue(GameData.key_useLanguage);
        return string.IsNullOrEmpty(language) ? Sdk.getOcLanguage() ?? "" : language;
    }

    /// <summary>The package code the services know the build by.</summary>
    [ScriptVisible]
    public static string PackageCode() => GlobalPath.package_type switch
    {
        (int)PACKAGE_TYPE.INT_N => GlobalPath.platform_macro == (int)PLATFORM.PLAT_IOS ? "1" : "0",
        (int)PACKAGE_TYPE.AND => "0",
        (int)PACKAGE_TYPE.IOS_L => "1",
        (int)PACKAGE_TYPE.IOS_P => "2",
        _ => "",
    };

    /// <summary>
    /// INT_N has no case here and takes "serversw" whatever the platform, although PackageCode
    /// splits it; two links append a suffix, giving "serversa_role" for AND.
    /// </summary>
    [ScriptVisible]
    public static string ServerListName() => GlobalPath.package_type switch
    {
        (int)PACKAGE_TYPE.AND => "serversa",
        (int)PACKAGE_TYPE.IOS_L => "serversi",
        (int)PACKAGE_TYPE.IOS_P => "serversy",
        _ => "serversw",
    };
}
