using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// The incremental packages: every announced item newer than the installed small version is
/// downloaded in version order to "huoqu_asset" + i + ".zip" (i its position among all announced
/// items), one after the other; once the newest is in, they are unpacked in that order, and the
/// stored small version follows each package that was applied. A package given up or refused
/// ends the step with its failure: the packages before it are applied, nothing after it, and
/// the next attempt fetches the failed package anew.
/// </summary>
public sealed class CGengReManager
{
    private static readonly SessionSlot<CGengReManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    private Action<UpdateFailure>? m_failFunc;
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
        var first = FirstPending();
        if (first == m_url.Count)
        {
            Installed();
            return;
        }
        var tmp = GameData.GetInstance().GetTmpMiniVersion();
        if (!string.IsNullOrEmpty(tmp) && tmp == m_endVersion.ToString(CultureInfo.InvariantCulture))
        {
            UnpackAt(first, m_url.Count, null);
            return;
        }
        DownloadAt(first);
    }

    /// <summary>The position of the first announced item newer than the installed small version.</summary>
    private int FirstPending()
    {
        var installed = int.TryParse(GameData.GetInstance().GetMiniVersion(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        var position = 0;
        foreach (var version in m_url.Keys)
        {
            if (version > installed) return position;
            position++;
        }
        return position;
    }

    private void DownloadAt(int position)
    {
        var item = m_url.Values.ElementAt(position);
        CUpdateManager.Download(GameInfoJson.Text(item, "furl") ?? "", m_save_path[position], PackageSizes.Mebibytes(GameInfoJson.Text(item, "fsize")),
            GameInfoJson.Text(item, "fmd5"), _ =>
            {
                if (position + 1 < m_url.Count)
                {
                    DownloadAt(position + 1);
                    return;
                }
                GameData.GetInstance().SetTmpMiniVersin(m_endVersion);
                UnpackAt(FirstPending(), m_url.Count, null);
            },
            // The packages already in are applied; the step stops before the one given up.
            reason => UnpackAt(FirstPending(), position, new UpdateFailure("incremental packages download", reason)));
    }

    /// <summary>Unpacks the packages from position up to (not including) end; then the step finishes, or fails with stop.</summary>
    private void UnpackAt(int position, int end, UpdateFailure? stop)
    {
        if (position == end)
        {
            if (stop is null) Installed();
            else Fail(stop);
            return;
        }
        CUpdateManager.Unpack(m_save_path[position], _ =>
        {
            GameData.GetInstance().SetMiniVersion(m_url.Keys.ElementAt(position));
            UnpackAt(position + 1, end, stop);
        }, reason =>
        {
            // The unpacker deleted the package; the next attempt downloads it again.
            GameData.GetInstance().DeleteTmpMiniVersion();
            Fail("unpack", reason);
        });
    }

    private void Installed()
    {
        // A package applied just before a kill may still lie there; nothing will unpack it again.
        foreach (var path in m_save_path)
            if (File.Exists(path)) File.Delete(path);
        var store = GameData.GetInstance();
        store.SetMiniVersion(Math.Max(m_endVersion, int.TryParse(store.GetMiniVersion(), CultureInfo.InvariantCulture, out var v) ? v : 0));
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

    private void Fail(string what, string reason) => Fail(new UpdateFailure("incremental packages " + what, reason));

    private void Fail(UpdateFailure failure)
    {
        var fail = m_failFunc;
        m_finishFunc = null;
        m_failFunc = null;
        fail?.Invoke(failure);
    }
}
