using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// Chains the update steps after the game information arrived: the big-version check, the
/// first-publish package, the language package and the incremental packages. Each step resumes
/// from its markers in the local game data, so a restart never fetches finished work again.
/// </summary>
public sealed class CUpdateManager
{
    private static readonly SessionSlot<CUpdateManager> Instance = new();
    private EVENT_VOID? m_finishFunc;

    public static CUpdateManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CUpdateManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void BigVerCheck(EVENT_VOID? finishFunc)
    {
        var gacom = GlobalPath.gacomInfo;
        var bv = GameInfoJson.Text(gacom, "bv");
        var bvurl = GameInfoJson.Text(gacom, "bvurl");
        CLanguageManager.GetInstance().SetLanguage();
        var local = int.Parse(GameData.GetInstance().GetLocalValue(GameData.key_bigVersion) ?? "", CultureInfo.InvariantCulture);
        if (local < int.Parse(bv ?? "", CultureInfo.InvariantCulture))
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
        CFirstPublishManager.GetInstance().CheckFirstPublish(CheckLanguage);
    }

    private void CheckLanguage() => CLanguageManager.GetInstance().CheckDefaultLanguage(CheckHuoQu);

    private void CheckHuoQu()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        if (GlobalPath.huoqu_flag)
        {
            CGengReManager.GetInstance().CheckHuoQu(finish);
            return;
        }
        DB.Info("No update announced: the scripts stay at version " + GameData.GetInstance().GetMiniVersion() + ".");
        finish?.Invoke();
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
            failFunc = given => failed(((CHTTPDownloadManager.Data)given!).failure == DownloadFailure.Damaged
                ? "the download of " + url + " failed its checksum on every whole fetch"
                : "the download of " + url + " was given up after its retries"),
        });

    /// <summary>An unpack into the persistent root with the loading view, deleting the package and overwriting files.</summary>
    internal static void Unpack(string path, EVENT_ELEMENT finished, Action<string> failed) =>
        CUnpackManager.GetInstance().UnpackZip(path, GlobalPath.ASSET_ROOT, finished, failed);

    /// <summary>
    /// A package kept by a marker of the local game data: downloaded (marker 1), then unpacked
    /// (marker 2), then installed is called. A given-up download shows the network alert; a
    /// package that cannot be unpacked was deleted by the unpacker, so its marker goes too and the
    /// package is fetched again. Either way the alert's button runs retry, and a later start
    /// resumes from the marker.
    /// </summary>
    internal static void InstallMarked(string? url, string path, float size, string? md5, string marker, string unpackLog, EVENT_VOID installed, EVENT_VOID retry)
    {
        void Unpack()
        {
            DB.Log(unpackLog + path);
            CUpdateManager.Unpack(path, _ =>
            {
                GameData.GetInstance().Save(marker, 2);
                installed();
            }, _ =>
            {
                GameData.GetInstance().Delete(marker);
                ShowRetry(DamagedAlert, retry);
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
        }, _ => ShowRetry(NetworkAlert, retry));
    }

    /// <summary>The update stops where it is: the start-up screen's alert, whose button runs retry.</summary>
    internal static void ShowRetry(string text, EVENT_VOID retry)
    {
        Log.Error("Update alert: " + text.Replace('\n', ' '));
        CLoginManager.GetInstance().ShowAlertUI(text, RetryButton, retry);
    }
}
