/*
 * Gives the fallback answers to SDK calls: void operations have empty bodies, support queries
 * answer false, and the channel and game ids come from the chosen area's record through CAreaInfo.
 * SDKInterfaceDesktop and SDKInterfaceIOS derive from it and override selected members, so a value
 * changed here also reaches whichever of them leaves that member alone. Init, Login and Pay post
 * no SDKCallback notice here, whereas the desktop variant does.
 */
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>The variant for targets without a platform SDK: operations do nothing and answer defaults.</summary>
public class SDKInterfaceDefault : SDKInterface
{
    /// <summary>
    /// Needs a record of at least 12 fields; a shorter one gives empty text, not null.
    /// </summary>
    public override string? GetChannelID() => AreaField(11);
    public override void MonitorPhoneStatus() { }
    public override void QuitApplication() { }
    public override void Init() { }
    public override void Login() { }
    public override void LoginCustom(string customData) { }
    public override void SwitchLogin() { }
    public override bool Logout(string serverId, string roleId, string roleName, string roleLevel) => false;
    public override bool ShowAccountCenter() => false;
    public override void SubmitGameData(SDKExtraGameData data) { }
    public override bool SDKExit() => false;
    public override void Pay(SDKPayParams data) { }
    public override bool IsSupportExit() => false;
    public override bool IsSupportAccountCenter() => false;
    public override bool IsSupportLogout() => false;
    public override string? BundleVersion() => "1.0.1";
    public override string? ShortBundleVersion() => "1";
    public override string? GameID() => AreaField(10);
    public override string? BundleIdentifier() => "com.quillmar.brox";
    public override string? LoginPicPath() => GlobalPath.ASSET_ROOT + "loading_img/loading01.jpg";
    public override void FBShare() { }
    public override void playAD() { }
    public override void goToShop() { }
    public override void giveALike() { }
    public override void Invite(string serverId, string roleId, string roleName, string roleLevel, string inviteCode) { }
    public override void ChatTranslate(string msg, int index) { }
    public override bool IsSupportChatTranslate() => false;
    public override bool IsVipLevelFive() => false;
    public override void goToVipService() { }
    public override void sdkDiZi(string pDizi) { }
    public override void collectInfo(string pUrl, string? pError) { }
    public override void FileException(int type, string pUrl, string? pError) { }
    public override void sdkRebirth() { }
    public override string? getOcLanguage() => "";
    public override void AccountBind() { }
    public override void VIPTextCopy(string text) { }

    /// <summary>A field of the chosen area's record; empty when no area is chosen or the record is short.</summary>
    private static string AreaField(int index)
    {
        // Looked up anew on each call, so the answer follows GlobalPath.areaSelect; the first
        // lookup may build the area table from its file.
        var area = CAreaInfo.SelectedArea();
        // With 11 fields, index 10 gives the last one and index 11 gives empty text.
        return area is not null && index < area.Count ? area[index] : "";
    }
}
