using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// Chains the update steps after the game information arrived: the big-version check, the
/// first-publish package, the language package and the incremental packages. Each step resumes
/// from its markers in the local game data, so a restart never fetches finished work again. The
/// flow ends with exactly one of its two callbacks: finished, or failed with the step that failed.
/// </summary>
public sealed class CUpdateManager
{
    private static readonly SessionSlot<CUpdateManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    private Action<UpdateFailure>? m_failFunc;
    private GameInfo? m_info;

    public static CUpdateManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CUpdateManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void BigVerCheck(GameInfo info, EVENT_VOID? finishFunc, Action<UpdateFailure>? failFunc)
    {
        var bv = GameInfoJson.Text(info.Gacom, "bv");
        var bvurl = GameInfoJson.Text(info.Gacom, "bvurl");
        CLanguageManager.GetInstance().SetLanguage(info);
        var localText = GameData.GetInstance().GetLocalValue(GameData.key_bigVersion);
        if (!int.TryParse(localText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var local)
            || !int.TryParse(bv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var announced))
        {
            failFunc?.Invoke(new UpdateFailure("big-version check", "the local big version \"" + localText + "\" or the announced one \"" + bv + "\" is not a whole number"));
            return;
        }
        if (local < announced)
        {
            CAreaInfo.reload = true;
            if (!string.IsNullOrEmpty(bvurl))
            {
                CLoginManager.GetInstance().ShowAlertUI("发现新版本\n请前往下载最新客户端！", "前往下载", () =>
                {
                    Application.OpenURL(bvurl);
                    Application.Quit();
                });
                return;
            }
        }
        m_finishFunc = finishFunc;
        m_failFunc = failFunc;
        m_info = info;
        CFirstPublishManager.GetInstance().CheckFirstPublish(info, CheckLanguage, Fail);
    }

    private void CheckLanguage() => CLanguageManager.GetInstance().CheckDefaultLanguage(CheckHuoQu, Fail);

    private void CheckHuoQu()
    {
        var finish = m_finishFunc;
        var fail = m_failFunc;
        var info = m_info;
        m_finishFunc = null;
        m_failFunc = null;
        m_info = null;
        if (GlobalPath.huoqu_flag && info is not null) CGengReManager.GetInstance().CheckHuoQu(info, finish, fail);
        else
        {
            DB.Info("No update announced: the scripts stay at version " + GameData.GetInstance().GetMiniVersion() + ".");
            finish?.Invoke();
        }
    }

    private void Fail(UpdateFailure failure)
    {
        var fail = m_failFunc;
        m_finishFunc = null;
        m_failFunc = null;
        m_info = null;
        fail?.Invoke(failure);
    }

    /// <summary>A download with the loading view's progress, reporting the finished record or why it was given up.</summary>
    internal static void Download(string url, string savePath, float size, string? md5, EVENT_ELEMENT finished, Action<string> failed) =>
        CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data
        {
            url = url, savePath = savePath, isShowProgress = true, finishFunc = finished, size = size, md5 = md5 ?? "",
            failFunc = e => failed(Reason(url, (e as CHTTPDownloadManager.Data)?.failure ?? DownloadFailure.Network)),
        });

    /// <summary>Why a download was given up, in words for the log.</summary>
    internal static string Reason(string url, DownloadFailure failure) => failure == DownloadFailure.Damaged
        ? "the package at " + url + " failed its checksum on every fetch"
        : "the download of " + url + " was given up after its retries";

    /// <summary>An unpack into the persistent root with the loading view, deleting the package and overwriting files.</summary>
    internal static void Unpack(string path, EVENT_ELEMENT finished, Action<string> failed) =>
        CUnpackManager.GetInstance().UnpackZip(path, GlobalPath.ASSET_ROOT, finished, failed);
}
