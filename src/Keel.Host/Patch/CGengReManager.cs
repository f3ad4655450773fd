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
    private Action<UpdateFailure>? m_failFunc;
    // Set by the first failure of a run: packages still in the queues then finish without effect.
    private bool m_failed;
    private Dictionary<string, object?>? m_data_dic;
    internal readonly SortedDictionary<int, Dictionary<string, object?>> m_url = new();
    internal readonly List<string> m_save_path = new();
    internal int m_endVersion;
    internal string? m_endPath;

    public static CGengReManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CGengReManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void CheckHuoQu(GameInfo info, EVENT_VOID? finishFunc, Action<UpdateFailure>? failFunc)
    {
        CLoginManager.GetInstance().SetTransTxt("Checking update resources...", false);
        m_finishFunc = finishFunc;
        m_failFunc = failFunc;
        m_failed = false;
        m_data_dic = info.Huoqu;
        try
        {
            ReCheckHuoQu();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Fail("announcement", e.Message);
        }
    }

    private void ReCheckHuoQu()
    {
        DB.Log("CheckHuoQu Finish :ReCheckHuoQu");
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
            var banben = GameInfoJson.Text(item, "banben");
            if (!int.TryParse(banben, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
                throw new FormatException("the version \"" + banben + "\" of an incremental item is not a whole number");
            if (version > m_endVersion)
            {
                m_endVersion = version;
                m_endPath = GameInfoJson.Text(item, "furl");
            }
            m_url.Add(version, item);
        }
        if (m_url.Count == 0)
        {
            // Nothing announced, nothing to wait for.
            Finish();
            return;
        }
        for (var i = 0; i < m_url.Count; i++) m_save_path.Add(GlobalPath.ASSET_ROOT + "huoqu_asset" + i.ToString(CultureInfo.InvariantCulture) + ".zip");
        var tmp = GameData.GetInstance().GetTmpMiniVersion();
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
                if (m_failed || finished is not CHTTPDownloadManager.Data data || data.url != m_endPath) return;
                GameData.GetInstance().SetTmpMiniVersin(m_endVersion);
                UnpackAll();
            }, reason => Fail("download", reason));
        }
    }

    /// <summary>
    /// Unpacks the packages in version order. An unpacked package is deleted, and unpacks run in
    /// order, so after a restart the packages that are gone were unpacked already: only the ones
    /// still there are unpacked again, and with none left only the markers remain to be set.
    /// </summary>
    private void UnpackAll()
    {
        var pending = m_save_path.FindAll(File.Exists);
        if (pending.Count == 0)
        {
            UnpackFinish();
            return;
        }
        var last = pending[^1];
        foreach (var path in pending)
        {
            CUpdateManager.Unpack(path, finished =>
            {
                if (!m_failed && finished is CUnpackManager.Data data && data.filePath == last) UnpackFinish();
            }, reason => Fail("unpack", reason));
        }
    }

    private void UnpackFinish()
    {
        var store = GameData.GetInstance();
        store.SetMiniVersion(m_endVersion);
        store.DeleteTmpMiniVersion();
        Finish();
        m_url.Clear();
        m_data_dic = null;
        DB.ReStart();
        DB.Log("UnpackFinish");
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        m_failFunc = null;
        finish?.Invoke();
    }

    /// <summary>The first failure ends the step; the packages still queued then finish or fail unheard.</summary>
    private void Fail(string what, string reason)
    {
        m_failed = true;
        var fail = m_failFunc;
        m_finishFunc = null;
        m_failFunc = null;
        fail?.Invoke(new UpdateFailure("incremental packages " + what, reason));
    }
}
