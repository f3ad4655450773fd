/*
 * Carries out the SDK operations by calling methods of the Android activity by name. Three private
 * helpers, Call, CallString and CallBool, make the calls and catch what they raise, so a failure
 * ends as a log entry with no result, null or false. Logout, ShowAccountCenter and SDKExit first
 * ask the activity whether it supports the operation. The activity is fixed at construction, and a
 * null one is noticed only when an operation needs it.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>
/// The Android variant: every operation calls the method of the same purpose on the current
/// activity. A call that raises (or finds no activity) is logged and answers none or false.
/// </summary>
[ScriptVisible]
public sealed class SDKInterfaceAndroid : SDKInterface
{
    private readonly IAndroidActivity? jo;

    public SDKInterfaceAndroid(IAndroidActivity? activity) => jo = activity;

    public override string? GetChannelID() => CallString("getChannelID");
    public override void MonitorPhoneStatus() => Call("monitorPhoneStatus");
    public override void QuitApplication() => Call("quitApplication");
    public override void Init() => Call("initSDK");
    public override void Login() => Call("login");
    public override void LoginCustom(string customData) => Call("loginCustom", customData);
    public override void SwitchLogin() => Call("switchLogin");

    /// <summary>
    /// True means that support was reported and the call was attempted; an error inside Call is
    /// logged and does not change the answer. A failed support question counts as no support, so
    /// the logout is then not attempted.
    /// </summary>
    public override bool Logout(string serverId, string roleId, string roleName, string roleLevel)
    {
        if (!IsSupportLogout()) return false;
        Call("logout", serverId, roleId, roleName, roleLevel);
        return true;
    }

    public override bool ShowAccountCenter()
    {
        if (!IsSupportAccountCenter()) return false;
        Call("showAccountCenter");
        return true;
    }

    /// <summary>
    /// The report crosses as a single JSON text, since the activity's methods take text and number
    /// arguments.
    /// </summary>
    public override void SubmitGameData(SDKExtraGameData data) => Call("submitExtraData", data.ToJson());

    public override bool SDKExit()
    {
        // False tells the caller that the activity was not asked to exit, so closing the
        // application is left to the caller.
        if (!IsSupportExit()) return false;
        Call("exit");
        return true;
    }

    public override void Pay(SDKPayParams data) => Call("pay", data.ToJson());
    public override bool IsSupportExit() => CallBool("isSupportExit");
    public override bool IsSupportAccountCenter() => CallBool("isSupportAccountCenter");
    public override bool IsSupportLogout() => CallBool("isSupportLogout");
    public override string? BundleVersion() => CallString("bundleVersion");
    public override string? ShortBundleVersion() => CallString("shortBundleVersion");
    public override string? GameID() => CallString("gameID");
    public override string? BundleIdentifier() => CallString("bundleIdentifier");
    public override string? LoginPicPath() => CallString("loginPicPath");
    public override void FBShare() => Call("FBShare");
    public override void playAD() => Call("playAD");
    public override void goToShop() => Call("goToShop");
    public override void giveALike() => Call("giveALike");

    public override void Invite(string serverId, string roleId, string roleName, string roleLevel, string inviteCode) =>
        Call("Invite", serverId, roleId, roleName, roleLevel, inviteCode);

    public override void ChatTranslate(string msg, int index) => Call("hostChatTranslate", msg, index);
    /// <summary>
    /// The answer is the result of the activity's translateInit method, so asking runs that method
    /// each time; a failing call reads as not supported.
    /// </summary>
    public override bool IsSupportChatTranslate() => CallBool("translateInit");
    public override bool IsVipLevelFive() => CallBool("isVipLevelFive");
    public override void goToVipService() => Call("VIPAccess");
    /// <summary>
    /// Does nothing on this variant, like collectInfo below, but must exist because the base
    /// declares it abstract.
    /// </summary>
    public override void sdkDiZi(string pDizi) { }
    public override void collectInfo(string pUrl, string? pError) { }

    /// <summary>Download-flow reports: 1 starting, 2 finished, 3 failed; other kinds are not reported.</summary>
    public override void FileException(int type, string pUrl, string? pError)
    {
        // Type 3 passes the error text along with the address, while 1 and 2 drop pError. Any
        // other value, such as 0 or 4, matches no case and ends without a call or a log entry.
        switch (type)
        {
            case 1: Call("CDNResourcesRequestFlowLaunch", pUrl); break;
            case 2: Call("CDNResourcesRequestFlowComplete", pUrl); break;
            case 3: Call("CDNResourcesRequestFlowError", pUrl, pError); break;
        }
    }

    public override void sdkRebirth() => Call("sdkRebirth");
    public override string? getOcLanguage() => CallString("getOcLanguage");
    public override void AccountBind() => Call("accountBind");
    public override void VIPTextCopy(string text) => Call("VIPTextCopy", text);

    /// <summary>
    /// The arguments are packed into an array and handed on in order, so their order at each call
    /// above must match the parameters of the activity's method.
    /// </summary>
    private void Call(string method, params object?[] args)
    {
        try
        {
            Activity.Call(method, args);
        }
        catch (Exception e)
        {
            DB.LogError(e.ToString());
        }
    }

    private string? CallString(string method)
    {
        try
        {
            // Activity is read inside the try, here and in the other two helpers, so that its
            // exception for a missing activity is caught and logged too.
            return Activity.CallString(method);
        }
        catch (Exception e)
        {
            DB.LogError(e.ToString());
            return null;
        }
    }

    private bool CallBool(string method)
    {
        try
        {
            return Activity.CallBool(method);
        }
        catch (Exception e)
        {
            DB.LogError(e.ToString());
            // False stands for both a real "no" and a failed call; only the log tells them apart.
            return false;
        }
    }

    /// <summary>
    /// Checks on each use instead of in the constructor, so the variant can be created without an
    /// activity.
    /// </summary>
    private IAndroidActivity Activity => jo ?? throw new InvalidOperationException("No Android activity to call.");
}
