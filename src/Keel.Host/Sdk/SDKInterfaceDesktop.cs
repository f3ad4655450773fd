using System.Globalization;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>
/// The desktop stand-in for a platform SDK, so that the client's SDK paths run on the desktop:
/// initialisation, login and payment succeed with notices delivered by name on the next frame,
/// like a real SDK's, and reports go to a local report log.
/// </summary>
public sealed class SDKInterfaceDesktop : SDKInterfaceDefault
{
    private readonly string _account;
    private readonly string _reportLogName;

    public SDKInterfaceDesktop(string account, string reportLogName)
    {
        _account = account;
        _reportLogName = reportLogName;
    }

    /// <summary>The report log in the persistent folder.</summary>
    public string ReportLogPath => Path.Combine(GlobalPath.PATH_PERSISTENT, _reportLogName);

    public override void Init() => Notify(nameof(SDKCallback.OnInitSuc), null);

    public override void Login() => Notify(nameof(SDKCallback.OnLoginSuc), LoginJson(switched: false));

    public override void LoginCustom(string customData) => Login();

    public override void SwitchLogin() => Notify(nameof(SDKCallback.OnSwitchLogin), LoginJson(switched: true));

    public override void Pay(SDKPayParams data) => Notify(nameof(SDKCallback.OnPaySuc), data.ToJson());

    public override void collectInfo(string pUrl, string? pError) => Report("collectInfo", pUrl, pError);

    public override void FileException(int type, string pUrl, string? pError) =>
        Report("FileException " + type.ToString(CultureInfo.InvariantCulture), pUrl, pError);

    private string LoginJson(bool switched) => new SDKJsonWriter()
        .Add("isSuc", "true").Add("isSwitchAccount", switched ? "true" : "false")
        .Add("userID", _account).Add("sdkUserID", _account).Add("username", _account).Add("sdkUsername", _account)
        .Add("token", "dev-token-" + _account).Add("userType", "dev")
        .Finish();

    /// <summary>A real SDK answers later from its own thread; the notice arrives at the next frame's queue drain.</summary>
    private static void Notify(string handler, string? argument) =>
        Keel.Engine.Engine.Current.MainThread.Post(() => MessageDelivery.SendTo(SDKCallback.ObjectName, handler, argument));

    private void Report(string kind, string url, string? error)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "\t" + kind + "\t" + url + "\t" + error + "\n";
        try
        {
            Directory.CreateDirectory(GlobalPath.PATH_PERSISTENT);
            File.AppendAllText(ReportLogPath, line);
        }
        catch (IOException e)
        {
            DB.LogError(e.Message);
        }
    }
}
