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
    private static readonly HashSet<string> CollectList = new();

    // Address and kind apart: joined as text, "u1" of kind 1 and "u" of kind 11 would be one key.
    private static readonly HashSet<(string Url, int Kind)> ExceptionList = new();

    public static void SendCollectInfo(string pUrl, string? pError)
    {
        if (!CollectList.Add(pUrl)) return;
        DB.Log("SendCollectInfo===========================url:" + pUrl + "  error:" + pError);
        SDKInterface.Instance.collectInfo(pUrl, pError);
    }

    /// <summary>One report per address and kind (1 starting, 2 finished, 3 failed).</summary>
    public static void SendFileException(int type, string pUrl, string? pError)
    {
        if (!ExceptionList.Add((pUrl, type))) return;
        DB.Log("SendFileException===========================url:" + pUrl + "  error:" + pError);
        SDKInterface.Instance.FileException(type, pUrl, pError);
    }

    internal static void Forget()
    {
        CollectList.Clear();
        ExceptionList.Clear();
    }
}
