using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// Chains the update steps after the game information arrived: the big-version check, the
/// first-publish package, the language package and the incremental packages. Each step resumes
/// from its markers in the local game data, so a restart never fetches finished work again. A
/// step that fails hands its failure to the caller and stops the flow where it is; the start-up
/// screen's alert then offers to try again, which runs the flow anew from the markers.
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
        if (GlobalPath.huoqu_flag && m_info is { } info)
        {
            CGengReManager.GetInstance().CheckHuoQu(info, Finish, Fail);
            return;
        }
        DB.Info("No update announced: the scripts stay at version " + GameData.GetInstance().GetMiniVersion() + ".");
        Finish();
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        m_failFunc = null;
        m_info = null;
        finish?.Invoke();
    }

    /// <summary>The caller hears the failure; the alert's button runs the flow again with the same announcement and callbacks.</summary>
    private void Fail(UpdateFailure failure)
    {
        var (info, finish, fail) = (m_info, m_finishFunc, m_failFunc);
        m_finishFunc = null;
        m_failFunc = null;
        m_info = null;
        var text = failure.Step.EndsWith("download", StringComparison.Ordinal) ? NetworkAlert : DamagedAlert;
        if (info is not null) ShowRetry(text, () => BigVerCheck(info, finish, fail));
        fail?.Invoke(failure);
    }

    /// <summary>The alert of a download given up: the loading view's network tip.</summary>
    public const string NetworkAlert = "网络异常";

    /// <summary>The alert of a package that arrived but cannot be installed.</summary>
    public const string DamagedAlert = "更新文件已损坏，请重试";

    public const string RetryButton = "重试";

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

    /// <summary>
    /// A package kept by a marker of the local game data: downloaded (marker 1), then unpacked
    /// (marker 2), then installed is called. A package that cannot be unpacked was deleted by the
    /// unpacker, so its marker goes too and the package is fetched again. Failures reach failed
    /// with what failed ("download" or "unpack") and why.
    /// </summary>
    internal static void InstallMarked(string? url, string path, float size, string? md5, string marker, string unpackLog, EVENT_VOID installed,
        Action<string, string> failed)
    {
        void Unpack()
        {
            DB.Log(unpackLog + path);
            CUpdateManager.Unpack(path, _ =>
            {
                GameData.GetInstance().Save(marker, 2);
                installed();
            }, reason =>
            {
                GameData.GetInstance().Delete(marker);
                failed("unpack", reason);
            });
        }

        if (GameData.GetInstance().GetLocalValue(marker) == "1")
        {
            Unpack();
            return;
        }
        Download(url ?? "", path, size, md5, _ =>
        {
            GameData.GetInstance().Save(marker, 1);
            Unpack();
        }, reason => failed("download", reason));
    }

    /// <summary>The update stops where it is: the start-up screen's alert, whose button runs retry.</summary>
    internal static void ShowRetry(string text, EVENT_VOID retry)
    {
        Log.Error("Update alert: " + text.Replace('\n', ' '));
        CLoginManager.GetInstance().ShowAlertUI(text, RetryButton, retry);
    }
}
