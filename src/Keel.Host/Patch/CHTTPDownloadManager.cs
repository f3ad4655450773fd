using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Patch;

/// <summary>
/// Downloads package files one at a time from a queue: each resumes from the part already on
/// disk, streams into its file, is checked against its MD5 and is retried up to the frame-limit
/// budget, with a pause that grows while attempts fail in a row, so that an outage of a minute
/// is ridden out. A file that fails its checksum is fetched whole again a bounded number of
/// times. A given-up download calls its failure callback and tells the loading tip why.
/// Progress goes to the loading view or to the caller's progress callback.
/// </summary>
[ScriptVisible]
public sealed class CHTTPDownloadManager : Component
{
    public const int DefaultFragmentSize = 1 << 20;

    /// <summary>Whole fetches after a checksum mismatch before the file counts as damaged on the server.</summary>
    public const int MaxRefetches = 3;

    /// <summary>The loading tip of a download given up on failed attempts.</summary>
    public const string NetworkFailureTip = "网络异常";

    /// <summary>The loading tip of a download whose file came damaged on every whole fetch.</summary>
    public const string DamagedPackageTip = "服务器上的资源包已损坏";

    private static readonly SessionSlot<CHTTPDownloadManager> Instance = new();

    internal readonly List<Data> m_vec_waiting = new();
    internal Data? m_data;
    internal bool m_loading;
    internal long m_position;
    internal int m_files_num;
    internal int m_load_files = 1;
    internal int m_retry_time;
    internal float m_rate;
    private readonly StringBuilder sb = new(50);
    private DownloadTransfer? m_request;
    private long _lastReported = -1;
    private int _failuresInARow;
    private int _refetches;
    private long _startedAt;

    /// <summary>One download; the scripts fill the record that <see cref="GetData"/> hands out.</summary>
    [ScriptVisible]
    public sealed class Data
    {
        [ScriptVisible] public string url = "";
        [ScriptVisible] public string savePath = "";
        [ScriptVisible] public bool isShowProgress;
        [ScriptVisible] public EVENT_ELEMENT? finishFunc;
        [ScriptVisible] public EVENT_ELEMENT? progressFunc;
        [ScriptVisible] public float size;
        [ScriptVisible] public string md5 = "";
        [ScriptVisible] public int streamFragmentSize;

        /// <summary>Called with a copy of this record, its <see cref="failure"/> set, when the download is given up; may be null.</summary>
        [ScriptVisible] public EVENT_ELEMENT? failFunc;

        /// <summary>Why the download was given up (set on the copy handed to <see cref="failFunc"/>).</summary>
        [ScriptVisible] public DownloadFailure failure;

        public Data Copy() => (Data)MemberwiseClone();
    }

    [ScriptVisible]
    public static CHTTPDownloadManager GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        var manager = HostSession.Current.Set(Instance, MainCamera.FindOrCreate().AddComponent<CHTTPDownloadManager>());
        manager.Enabled = false;
        manager.m_retry_time = GlobalPath.frameLimit;
        // Downloads go on while the window is in the background.
        Keel.Engine.Engine.Current.App.RunInBackground = true;
        return manager;
    }

    [ScriptVisible]
    public static void RemoveInstance()
    {
        HostSession.Current.Get(Instance)?.Abort();
        HostSession.Current.Clear(Instance);
    }

    [ScriptVisible]
    public static Data GetData() => new();

    /// <summary>Whether a download runs (tests and the start-up driver read it).</summary>
    public bool IsLoading => m_loading;

    [ScriptVisible]
    public void Download(Data data)
    {
        m_files_num++;
        if (m_loading)
        {
            m_vec_waiting.Add(data);
            return;
        }
        BeginSeries(data);
        StartDownload(TimeSpan.Zero);
    }

    /// <summary>Stops the current attempt and drops the queue.</summary>
    [ScriptVisible]
    public void Abort()
    {
        if (m_request is null) return;
        m_vec_waiting.Clear();
        m_loading = false;
        Enabled = false;
        m_request.Dispose();
        m_request = null;
    }

    /// <summary>Progress is read from the running attempt once per frame, on the main thread.</summary>
    protected override void Update()
    {
        if (!m_loading || m_request is not { } request || m_data is not { } data) return;
        var received = request.Received;
        var expected = request.Expected;
        if (expected < 0 || received == _lastReported) return;
        _lastReported = received;
        var position = request.Position;
        m_rate = (float)((double)(received + position) / (expected + position));
        if (data.isShowProgress) CLoadSlider.Instance().UpdateProgress(m_rate);
        if (data.progressFunc is { } progress)
        {
            progress(m_rate);
            return;
        }
        CLoadSlider.Instance().SetTextTips(ProgressText(data.size));
    }

    protected override void OnDestroy()
    {
        m_request?.Dispose();
        m_request = null;
        HostSession.Forget(Instance, this);
    }

    /// <summary>The tip of the loading view for the current progress.</summary>
    internal string ProgressText(float size)
    {
        if (!GlobalPath.isRelease) return "Server is being linked please wait!";
        var megabytes = Math.Ceiling(m_rate * size * 100) / 100;
        sb.Clear();
        sb.Append("Game files downloading [").Append(m_load_files).Append('/').Append(m_files_num).Append("] (")
            .Append(megabytes.ToString("F2", CultureInfo.InvariantCulture)).Append('/')
            .Append(size.ToString(CultureInfo.InvariantCulture)).Append("M)");
        return sb.ToString();
    }

    /// <summary>A download starts with the whole budget and no failures counted.</summary>
    private void BeginSeries(Data data)
    {
        m_retry_time = GlobalPath.frameLimit;
        _failuresInARow = 0;
        _refetches = 0;
        _startedAt = Stopwatch.GetTimestamp();
        m_data = data;
    }

    private void StartDownload(TimeSpan pause)
    {
        var data = m_data!;
        if (data.isShowProgress)
        {
            var slider = CLoadSlider.Instance();
            slider.CreateLoadSliderUI(true);
            slider.SetTextureBg("texture_loading_start", 1);
            slider.UpdateProgress(0f);
        }
        m_rate = 0f;
        m_loading = true;
        m_position = File.Exists(data.savePath) ? new FileInfo(data.savePath).Length : 0;
        CCollectInfo.SendFileException(1, data.url, null);
        m_request?.Dispose();
        if (data.streamFragmentSize <= 0) data.streamFragmentSize = DefaultFragmentSize;
        _lastReported = -1;
        m_request = new DownloadTransfer(data.url, data.savePath, m_position, data.streamFragmentSize, data.md5.Length > 0, OnFinished);
        // Stepping carries the progress to the view or the callback while the attempt runs.
        Enabled = true;
        m_request.Send(pause);
    }

    private void OnFinished(DownloadTransfer request)
    {
        if (request != m_request || m_data is not { } data) return;
        if (request.State == HTTPRequestStates.Aborted) return;
        if (request.State != HTTPRequestStates.Finished || !request.StreamComplete)
        {
            // Bytes that came mean the network works again: the pause starts small again.
            _failuresInARow = request.Received > 0 ? 1 : _failuresInARow + 1;
            ReTry(DownloadFailure.Network, request.Exception?.Message ?? "the answer was not complete");
            return;
        }
        if (data.md5.Length > 0 && !string.Equals(data.md5, request.Md5, StringComparison.OrdinalIgnoreCase))
        {
            CCollectInfo.SendFileException(3, request.Url, "文件MD5不一致 源MD5：" + data.md5 + "  下载MD5" + request.Md5);
            DB.Log("文件MD5不一致 ");
            // Resuming a wrong file from its own length can never repair it: start again from byte 0.
            File.Delete(data.savePath);
            var why = "its MD5 " + request.Md5 + " is not the announced " + data.md5;
            if (_refetches++ >= MaxRefetches)
            {
                GiveUp(DownloadFailure.Damaged, why);
                return;
            }
            _failuresInARow++;
            ReTry(DownloadFailure.Damaged, why);
            return;
        }
        if (data.isShowProgress) CLoadSlider.Instance().CloseLoadSliderUI();
        Enabled = false;
        m_loading = false;
        CCollectInfo.SendFileException(2, request.Url, null);
        DB.Info(DownloadLog.Fetched(request.Url, data.savePath, Stopwatch.GetElapsedTime(_startedAt)));
        var finished = data.finishFunc;
        var copy = data.Copy();
        // The next download is under way before the callback runs, so a download the callback asks for queues behind it.
        NextDownload();
        finished?.Invoke(copy);
    }

    private void ReTry(DownloadFailure failure, string why)
    {
        var data = m_data!;
        if (m_retry_time-- <= 0)
        {
            GiveUp(failure, why);
            return;
        }
        var error = m_request?.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception";
        DB.Log("CHTTPDownloadManager.ReTry(); Error: " + error);
        DB.LogWarning(DownloadLog.Retrying(data.url, why, File.Exists(data.savePath) ? new FileInfo(data.savePath).Length : 0, m_retry_time));
        CCollectInfo.SendCollectInfo(data.url, error);
        StartDownload(WebPolicy.Current.RetryPause(_failuresInARow));
    }

    /// <summary>
    /// Drops the current download: the tip says why, the caller's failure callback hears of it,
    /// and the queue goes on unless that callback aborted it or started a download itself.
    /// </summary>
    private void GiveUp(DownloadFailure failure, string why)
    {
        var data = m_data!;
        if (failure == DownloadFailure.Damaged)
        {
            DB.LogError("CHTTPDownloadManager: " + data.url + " failed its MD5 check on " + (MaxRefetches + 1) + " whole fetches; the server's file is damaged and the download is given up.");
            CCollectInfo.SendFileException(3, data.url, "文件MD5不一致，放弃当前请求！");
            CLoadSlider.Instance().SetTextTips(DamagedPackageTip);
        }
        else
        {
            DB.LogError("CHTTPDownloadManager.ReTry(); Warnning: Exceeds the number of retries and discards the current request.");
            DB.LogError(DownloadLog.GivenUp(data.url, why));
            CCollectInfo.SendFileException(3, data.url, "请求超时！放弃当前请求！");
            CLoadSlider.Instance().SetTextTips(NetworkFailureTip);
        }
        m_loading = false;
        Enabled = false;
        var copy = data.Copy();
        copy.failure = failure;
        data.failFunc?.Invoke(copy);
        if (!m_loading) NextDownload();
    }

    private void NextDownload()
    {
        if (m_vec_waiting.Count > 0)
        {
            m_load_files++;
            var next = m_vec_waiting[0];
            m_vec_waiting.RemoveAt(0);
            BeginSeries(next);
            StartDownload(TimeSpan.Zero);
            return;
        }
        m_files_num = 0;
        m_load_files = 1;
        m_request?.Dispose();
        m_request = null;
    }
}
