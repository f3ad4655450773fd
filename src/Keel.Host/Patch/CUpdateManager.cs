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

    /// <summary>A download with the loading view's progress, reporting the finished record.</summary>
    internal static void Download(string url, string savePath, float size, string? md5, EVENT_ELEMENT finished) =>
        CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data
        {
            url = url, savePath = savePath, isShowProgress = true, finishFunc = finished, size = size, md5 = md5 ?? "",
        });

    /// <summary>An unpack into the persistent root with the loading view, deleting the package and overwriting files.</summary>
    internal static void Unpack(string path, EVENT_ELEMENT finished) =>
        CUnpackManager.GetInstance().UnpackZip(path, GlobalPath.ASSET_ROOT, finished, true, true, true, null);
}
