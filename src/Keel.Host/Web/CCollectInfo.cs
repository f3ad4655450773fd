using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Web;

/// <summary>
/// Forwards network and file problems to the platform SDK, once per address for the whole run,
/// so that a request or file that keeps failing is reported only the first time.
/// </summary>
public static class CCollectInfo
{
    private static readonly SessionSlot<ReportedProblems> Slot = new();

    private static ReportedProblems S => HostSession.Current.GetOrCreate(Slot, static () => new ReportedProblems());

    public static void SendCollectInfo(string pUrl, string? pError)
    {
        if (!S.Collected.Add(pUrl)) return;
        DB.Log("SendCollectInfo===========================url:" + pUrl + "  error:" + pError);
        SDKInterface.Instance.collectInfo(pUrl, pError);
    }

    /// <summary>One report per address and kind (1 starting, 2 finished, 3 failed).</summary>
    public static void SendFileException(int type, string pUrl, string? pError)
    {
        if (!S.FileExceptions.Add((pUrl, type))) return;
        DB.Log("SendFileException===========================url:" + pUrl + "  error:" + pError);
        SDKInterface.Instance.FileException(type, pUrl, pError);
    }
}
