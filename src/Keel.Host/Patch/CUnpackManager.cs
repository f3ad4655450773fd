using System.Collections;
using System.IO.Compression;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Utilities;
using Keel.Host.Web;

namespace Keel.Host.Patch;

/// <summary>
/// Unpacks zip packages into the persistent folder, one package at a time from a queue and one
/// file entry per frame, so the loading view keeps drawing. A package with an entry that would
/// land outside its target folder, or one that cannot be read, fails its job without a completion
/// and the next job starts.
/// </summary>
[ScriptVisible]
public sealed class CUnpackManager : Component
{
    /// <summary>What follows a refused or unreadable package, said with its error line.</summary>
    private const string NotUnpacked = " The package is not unpacked: the step that asked for it does not go on, and the next queued unpack starts.";

    private static readonly SessionSlot<CUnpackManager> Instance = new();

    internal readonly List<Data> m_waitingList = new();
    internal Data? m_data;
    internal bool m_unpacking;
    internal int m_totalFile;
    internal int m_nowFile;
    internal float m_rate;
    private readonly WaitForEndOfFrame m_delay = WaitForEndOfFrame.Instance;

    /// <summary>One unpack job; <see cref="unpackRoot"/> ends with "/".</summary>
    public sealed class Data
    {
        public string filePath = "";
        public string unpackRoot = "";
        public EVENT_ELEMENT? finishFunc;
        public EVENT_ELEMENT? progressFunc;
        public bool showProgress;
        public bool deleteZip;
        public bool overwrite;

        public Data Copy() => (Data)MemberwiseClone();
    }

    [ScriptVisible]
    public static CUnpackManager GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        var manager = HostSession.Current.Set(Instance, MainCamera.FindOrCreate().AddComponent<CUnpackManager>());
        manager.Enabled = false;
        return manager;
    }

    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public bool IsUnpacking => m_unpacking;

    [ScriptVisible]
    public void UnpackZip(string filePath, string unpackRoot, EVENT_ELEMENT? finishFunc, bool showProgress, bool deleteZip, bool overwrite, EVENT_ELEMENT? funp)
    {
        if (!File.Exists(filePath))
        {
            var text = "Can not find the unpack file in path: " + filePath;
            CCollectInfo.SendCollectInfo(filePath, text);
            DB.LogError(text);
            return;
        }
        var job = new Data
        {
            filePath = filePath, unpackRoot = unpackRoot, finishFunc = finishFunc, progressFunc = funp,
            showProgress = showProgress, deleteZip = deleteZip, overwrite = overwrite,
        };
        if (m_unpacking)
        {
            m_waitingList.Add(job);
            return;
        }
        Keel.Engine.Engine.Current.App.RunInBackground = true;
        m_data = job;
        BeginUnpack();
    }

    protected override void Update()
    {
        if (m_unpacking && m_data is { showProgress: true }) CLoadSlider.Instance().UpdateProgress(m_rate);
    }

    protected override void OnDestroy()
    {
        HostSession.Forget(Instance, this);
    }

    private void BeginUnpack()
    {
        var job = m_data!;
        if (job.showProgress)
        {
            var slider = CLoadSlider.Instance();
            slider.CreateLoadSliderUI(true);
            slider.SetTextTips("游戏文件加压中，请耐心等待...");
            slider.SetTextureBg("texture_loading_start", 1);
            slider.UpdateProgress(0f);
            Enabled = true;
        }
        m_unpacking = true;
        StartCoroutine(RunJob(job));
    }

    private IEnumerator RunJob(Data job)
    {
        m_rate = 0f;
        m_nowFile = 0;
        ZipArchive? archive = null;
        try
        {
            archive = Open(job);
            if (archive is null)
            {
                Fail(job);
                yield break;
            }
            yield return m_delay;
            Directory.CreateDirectory(job.unpackRoot);
            // One file entry per frame; folder entries are passed over at once.
            foreach (var entry in archive.Entries)
            {
                if (!WriteEntry(job, entry, out var wasFile))
                {
                    Fail(job);
                    yield break;
                }
                if (!wasFile) continue;
                m_rate = (float)m_nowFile / m_totalFile;
                m_nowFile++;
                job.progressFunc?.Invoke(m_rate);
                yield return m_delay;
            }
        }
        finally
        {
            archive?.Dispose();
        }
        yield return m_delay;
        GC.Collect();
        UnpackFinish(job);
    }

    /// <summary>The package opened and checked, or null (logged) when it cannot be read or is unsafe.</summary>
    private ZipArchive? Open(Data job)
    {
        ZipArchive? archive = null;
        try
        {
            archive = ZipFile.OpenRead(job.filePath);
            var files = 0;
            foreach (var entry in archive.Entries)
                if (!Util.IsFolderEntry(entry)) files++;
            m_totalFile = files;
            if (Util.FindUnsafeEntry(archive, job.unpackRoot) is not { } refused) return archive;
            DB.LogError("UnpackZip refused " + job.filePath + ": the entry \"" + refused + "\" leaves " + job.unpackRoot + "." + NotUnpacked);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DB.LogError("UnpackZip cannot read " + job.filePath + ": " + e.Message + NotUnpacked);
        }
        archive?.Dispose();
        return null;
    }

    private static bool WriteEntry(Data job, ZipArchiveEntry entry, out bool wasFile)
    {
        wasFile = !Util.IsFolderEntry(entry);
        try
        {
            var target = Util.EntryTarget(job.unpackRoot, entry.FullName)!;
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!wasFile || (!job.overwrite && File.Exists(target))) return true;
            using var input = entry.Open();
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
            input.CopyTo(output);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DB.LogError("UnpackZip failed at " + entry.FullName + " of " + job.filePath + ": " + e.Message + NotUnpacked);
            return false;
        }
    }

    private void UnpackFinish(Data job)
    {
        m_unpacking = false;
        if (job.showProgress)
        {
            Enabled = false;
            CLoadSlider.Instance().CloseLoadSliderUI();
        }
        DB.Info("Unpacked " + Path.GetFileName(job.filePath) + ": " + m_totalFile + (m_totalFile == 1 ? " file" : " files") + " into " + job.unpackRoot);
        job.finishFunc?.Invoke(job.Copy());
        if (job.deleteZip && File.Exists(job.filePath)) File.Delete(job.filePath);
        NextUnpack();
    }

    /// <summary>A failed job reports no completion; the queue goes on with the next one.</summary>
    private void Fail(Data job)
    {
        CCollectInfo.SendCollectInfo(job.filePath, "unpack failed");
        m_unpacking = false;
        if (job.showProgress)
        {
            Enabled = false;
            CLoadSlider.Instance().CloseLoadSliderUI();
        }
        NextUnpack();
    }

    private void NextUnpack()
    {
        if (m_unpacking || m_waitingList.Count == 0) return;
        m_data = m_waitingList[0];
        m_waitingList.RemoveAt(0);
        BeginUnpack();
    }
}
