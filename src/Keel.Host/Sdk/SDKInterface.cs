/*
 * Defines the publishing SDK's operations for the scripts and picks the variant that carries them
 * out. Instance creates that variant once per session from the build settings and returns the same
 * one until SetInstance replaces it. Operations such as Login and Pay return nothing: their
 * outcome arrives later as a notice on SDKCallback, which forwards it to the scripts. The
 * IsSupport questions tell a caller whether an optional operation is available.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>
/// The operations of the platform's publishing SDK, one variant per target. Calls never raise to
/// the scripts: a failing call is logged and answers none or false. Results come back as
/// notices to <see cref="SDKCallback"/>.
/// </summary>
[ScriptVisible]
public abstract class SDKInterface : ISdkIdentity
{
    private static readonly SessionSlot<SDKInterface> Slot = new();

    /// <summary>The variant the build settings choose ("sdk"), made on first use.</summary>
    [ScriptVisible]
    public static SDKInterface Instance => HostSession.Current.GetOrCreate(Slot, static () => Create(GlobalPath.Settings));

    /// <summary>
    /// The match is exact and case-sensitive, so "Android", an unknown name or null gives the
    /// default variant. The activity is read at this moment, which means
    /// AndroidPlayer.currentActivity must be set before Instance is first used.
    /// </summary>
    internal static SDKInterface Create(BuildSettings settings) => settings.SdkVariant switch
    {
        "android" => new SDKInterfaceAndroid(AndroidPlayer.currentActivity),
        "ios" => new SDKInterfaceIOS(),
        "desktop" => new SDKInterfaceDesktop(settings.DevAccount, settings.SdkReportLog),
        _ => new SDKInterfaceDefault(),
    };

    /// <summary>Replaces the variant (tests, or a platform that makes its own); null makes it again on next use.</summary>
    internal static void SetInstance(SDKInterface? variant) => HostSession.Current.Replace(Slot, variant);

    /// <summary>
    /// The operations are abstract, unlike the questions of PhoneInfo with their empty defaults, so
    /// adding one obliges each concrete variant to implement it.
    /// </summary>
    [ScriptVisible] public abstract string? GetChannelID();
    [ScriptVisible] public abstract void MonitorPhoneStatus();
    [ScriptVisible] public abstract void QuitApplication();
    [ScriptVisible] public abstract void Init();
    /// <summary>
    /// The account arrives through SDKCallback.OnLoginSuc, which stores the user id in PhoneInfo
    /// before it tells the scripts.
    /// </summary>
    [ScriptVisible] public abstract void Login();
    [ScriptVisible] public abstract void LoginCustom(string customData);
    [ScriptVisible] public abstract void SwitchLogin();
    [ScriptVisible] public abstract bool Logout(string serverId, string roleId, string roleName, string roleLevel);
    [ScriptVisible] public abstract bool ShowAccountCenter();
    [ScriptVisible] public abstract void SubmitGameData(SDKExtraGameData data);
    [ScriptVisible] public abstract bool SDKExit();
    /// <summary>
    /// SDKCallback.OnPaySuc hands the payment notice to the scripts as unparsed text.
    /// </summary>
    [ScriptVisible] public abstract void Pay(SDKPayParams data);
    [ScriptVisible] public abstract bool IsSupportExit();
    [ScriptVisible] public abstract bool IsSupportAccountCenter();
    [ScriptVisible] public abstract bool IsSupportLogout();
    [ScriptVisible] public abstract string? BundleVersion();
    [ScriptVisible] public abstract string? ShortBundleVersion();
    [ScriptVisible] public abstract string? GameID();
    [ScriptVisible] public abstract string? BundleIdentifier();
    [ScriptVisible] public abstract string? LoginPicPath();
    [ScriptVisible] public abstract void FBShare();
    [ScriptVisible] public abstract void playAD();
    [ScriptVisible] public abstract void goToShop();
    [ScriptVisible] public abstract void giveALike();
    [ScriptVisible] public abstract void Invite(string serverId, string roleId, string roleName, string roleLevel, string inviteCode);
    /// <summary>
    /// The translation comes back through SDKCallback.OnChatTranslate rather than as a result.
    /// </summary>
    [ScriptVisible] public abstract void ChatTranslate(string msg, int index);
    [ScriptVisible] public abstract bool IsSupportChatTranslate();
    [ScriptVisible] public abstract bool IsVipLevelFive();
    [ScriptVisible] public abstract void goToVipService();
    [ScriptVisible] public abstract void sdkDiZi(string pDizi);
    [ScriptVisible] public abstract void collectInfo(string pUrl, string? pError);
    [ScriptVisible] public abstract void FileException(int type, string pUrl, string? pError);
    [ScriptVisible] public abstract void sdkRebirth();
    [ScriptVisible] public abstract string? getOcLanguage();
    [ScriptVisible] public abstract void AccountBind();
    [ScriptVisible] public abstract void VIPTextCopy(string text);
}
