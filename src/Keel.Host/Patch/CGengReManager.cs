/*
 * Brings the local resources up to the highest announced version and then calls DB.ReStart.
 * CheckHuoQu keeps the callback and the announcement, ReCheckHuoQu rebuilds the lists and queues
 * the downloads, and UnpackAll queues the unpacking. GameData holds the progress: the temporary
 * version stands for finished downloads, the mini version for finished unpacking. The phases rely
 * on m_url and m_save_path having the same order.
 */
using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// The incremental packages: every announced item is downloaded in version order to
/// "huoqu_asset" + i + ".zip", and once the newest is in, all are unpacked in that order. The
/// newest version's package is the last to finish both queues, so each phase ends exactly once.
/// </summary>
public sealed class CGengReManager
{
    private static readonly SessionSlot<CGengReManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    private Dictionary<string, object?>? m_data_dic;
    /// <summary>
    /// Sorted by the version as a number, so 9 comes before 10 whatever the order of the
    /// announcement.
    /// </summary>
    internal readonly SortedDictionary<int, Dictionary<string, object?>> m_url = new();
    internal readonly List<string> m_save_path = new();
    internal int m_endVersion;
    internal string? m_endPath;

    public static CGengReManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CGengReManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void CheckHuoQu(EVENT_VOID? finishFunc)
    {
        CLoginManager.GetInstance().SetTransTxt("Checking update resources...", false);
        m_finishFunc = finishFunc;
        m_data_dic = GlobalPath.huoquInfo;
        ReCheckHuoQu();
    }

    private void ReCheckHuoQu()
    {
        DB.Log("CheckHuoQu Finish :ReCheckHuoQu");
        // Only "0" ends the step here, without a restart; with anything else the announcement must
        // hold an item list, or the lines below throw.
        if (GameInfoJson.Text(m_data_dic, "flg") == "0")
        {
            Finish();
            return;
        }
        CAreaInfo.reload = true;
        m_url.Clear();
        m_save_path.Clear();
        m_endVersion = 0;
        m_endPath = null;
        var items = m_data_dic?.GetValueOrDefault("items") as List<object?> ?? throw new InvalidOperationException("The incremental announcement has no items.");
        foreach (var value in items)
        {
            var item = value as Dictionary<string, object?> ?? throw new InvalidOperationException("An incremental item is not an object.");
            var version = int.Parse(GameInfoJson.Text(item, "banben") ?? "", CultureInfo.InvariantCulture);
            if (version > m_endVersion)
            {
                m_endVersion = version;
                m_endPath = GameInfoJson.Text(item, "furl");
            }
            // Add throws when a version is announced twice, so one version never stands for two
            // packages.
            m_url.Add(version, item);
        }
        if (m_url.Count == 0)
        {
            // Nothing announced, nothing to wait for.
            Finish();
            return;
        }
        // The number in the name is the place in version order, not the version: versions 7, 9 and
        // 12 go to huoqu_asset0, huoqu_asset1 and huoqu_asset2.
        for (var i = 0; i < m_url.Count; i++) m_save_path.Add(GlobalPath.ASSET_ROOT + "huoqu_asset" + i.ToString(CultureInfo.InvariantCulture) + ".zip");
        var tmp = GameData.GetInstance().GetTmpMiniVersion();
        // An equal temporary version means an earlier run got as far as the newest download, so
        // only the unpacking is left. A newer announcement makes the two differ, and the downloads
        // are queued again.
        if (!string.IsNullOrEmpty(tmp) && tmp == m_endVersion.ToString(CultureInfo.InvariantCulture))
        {
            UnpackAll();
            return;
        }
        var position = 0;
        foreach (var (_, item) in m_url)
        {
            var url = GameInfoJson.Text(item, "furl") ?? "";
            CUpdateManager.Download(url, m_save_path[position++], PackageSizes.Mebibytes(GameInfoJson.Text(item, "fsize")), GameInfoJson.Text(item, "fmd5"), finished =>
            {
                if (finished is not CHTTPDownloadManager.Data data || data.url != m_endPath) return;
                GameData.GetInstance().SetTmpMiniVersin(m_endVersion);
                UnpackAll();
            });
        }
    }

    private void UnpackAll()
    {
        // The list cannot be empty here, because ReCheckHuoQu returns early without items; its
        // last path belongs to the newest version.
        var last = m_save_path[^1];
        foreach (var path in m_save_path)
        {
            CUpdateManager.Unpack(path, finished =>
            {
                if (finished is not CUnpackManager.Data data || data.filePath != last) return;
                var store = GameData.GetInstance();
                // The new version is recorded before the temporary one is deleted. A run that ends
                // between the two still finds the temporary version and can repeat the unpacking
                // instead of the downloads.
                store.SetMiniVersion(m_endVersion);
                store.DeleteTmpMiniVersion();
                Finish();
                m_url.Clear();
                m_data_dic = null;
                DB.ReStart();
                DB.Log("UnpackFinish");
            });
        }
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        finish?.Invoke();
    }
}
