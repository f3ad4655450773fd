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
/// file entry per frame, so the loading view keeps drawing. Each entry is written beside its
/// target, its CRC checked as it is written, and all of a package's files take their places only
/// once every entry was whole. A package with an entry that would land outside its target folder,
/// a damaged entry, or one that cannot be read fails its job: nothing of it is installed, the
/// package is deleted when the job deletes packages (so it is fetched again), the job's failure
/// callback hears why instead of its completion, and the next job starts.
/// </summary>
[ScriptVisible]
public sealed class CUnpackManager : Component
{
    /// <summary>What follows a refused or unreadable package, said with its error line.</summary>
    private const string NotUnpacked = " The package is not installed: it is deleted, the update stops at the last applied version, and the next attempt fetches it again.";

    private static readonly SessionSlot<CUnpackManager> Instance = new();

    internal readonly List<Data> m_waitingList = new();
    internal Data? m_data;
    internal bool m_unpacking;
    internal int m_totalFile;
    internal int m_nowFile;
    internal float m_rate;
    private readonly WaitForEndOfFrame m_delay = WaitForEndOfFrame.Instance;
    private readonly List<(string Staged, string Target)> _staged = new();
    private readonly byte[] _copyBuffer = new byte[64 << 10];

    /// <summary>The suffix of an entry written but not yet in place.</summary>
    public const string StagingSuffix = ".unpacking";

    /// <summary>One unpack job; <see cref="unpackRoot"/> ends with "/".</summary>
    public sealed class Data
    {
        public string filePath = "";
        public string unpackRoot = "";
        public EVENT_ELEMENT? finishFunc;
        public EVENT_ELEMENT? progressFunc;

        /// <summary>Called with the reason when the package cannot be unpacked (host steps only).</summary>
        public Action<string>? failFunc;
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
    public void UnpackZip(string filePath, string unpackRoot, EVENT_ELEMENT? finishFunc, bool showProgress, bool deleteZip, bool overwrite, EVENT_ELEMENT? funp) =>
        UnpackZip(new Data
        {
            filePath = filePath, unpackRoot = unpackRoot, finishFunc = finishFunc, progressFunc = funp,
            showProgress = showProgress, deleteZip = deleteZip, overwrite = overwrite,
        });

    /// <summary>An update package with the loading view, deleted after and overwriting files; <paramref name="failFunc"/> hears why it failed.</summary>
    public void UnpackZip(string filePath, string unpackRoot, EVENT_ELEMENT? finishFunc, Action<string>? failFunc) =>
        UnpackZip(new Data
        {
            filePath = filePath, unpackRoot = unpackRoot, finishFunc = finishFunc, failFunc = failFunc,
            showProgress = true, deleteZip = true, overwrite = true,
        });

    private void UnpackZip(Data job)
    {
        if (!File.Exists(job.filePath))
        {
            var text = "Can not find the unpack file in path: " + job.filePath;
            CCollectInfo.SendCollectInfo(job.filePath, text);
            DB.LogError(text);
            job.failFunc?.Invoke(text);
            return;
        }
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
        _staged.Clear();
        ZipArchive? archive = null;
        try
        {
            archive = Open(job);
            if (archive is null)
            {
                Fail(job, "the package " + job.filePath + " cannot be read or holds an entry outside " + job.unpackRoot);
                yield break;
            }
            yield return m_delay;
            Directory.CreateDirectory(job.unpackRoot);
            // One file entry per frame; folder entries are passed over at once.
            foreach (var entry in archive.Entries)
            {
                if (StageEntry(job, entry, out var wasFile) is { } error)
                {
                    Fail(job, error);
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
        if (PlaceStaged(job) is { } notPlaced)
        {
            Fail(job, notPlaced);
            yield break;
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

    /// <summary>Writes a file entry beside its target, checked; the reason (logged) when it is damaged or cannot be written, else null.</summary>
    private string? StageEntry(Data job, ZipArchiveEntry entry, out bool wasFile)
    {
        wasFile = !Util.IsFolderEntry(entry);
        try
        {
            var target = Util.EntryTarget(job.unpackRoot, entry.FullName)!;
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!wasFile || (!job.overwrite && File.Exists(target))) return null;
            var staged = target + StagingSuffix;
            Util.WriteEntryChecked(entry, staged, _copyBuffer);
            _staged.Add((staged, target));
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var reason = "UnpackZip failed at " + entry.FullName + " of " + job.filePath + ": " + e.Message;
            DB.LogError(reason + NotUnpacked);
            return reason;
        }
    }

    /// <summary>Moves every checked file of the package into its place; the reason (logged) when one cannot be moved, else null.</summary>
    private string? PlaceStaged(Data job)
    {
        try
        {
            foreach (var (staged, target) in _staged) File.Move(staged, target, overwrite: true);
            _staged.Clear();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = "UnpackZip could not put the files of " + job.filePath + " in place: " + e.Message;
            DB.LogError(reason);
            return reason;
        }
    }

    /// <summary>Deletes the files of a failed package that were written but not put in place.</summary>
    private void DropStaged()
    {
        foreach (var (staged, _) in _staged)
        {
            try
            {
                File.Delete(staged);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DB.LogWarning("UnpackZip could not delete " + staged + ": " + e.Message);
            }
        }
        _staged.Clear();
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
        // The zip goes before the completion stores its marker: a kill in between must not leave a package nothing will delete.
        if (job.deleteZip && File.Exists(job.filePath)) File.Delete(job.filePath);
        job.finishFunc?.Invoke(job.Copy());
        NextUnpack();
    }

    /// <summary>
    /// A failed job installs nothing and reports no completion but its failure; the queue goes on
    /// with the next one. A package that is deleted after unpacking is deleted now too: kept, the
    /// next start would trust it and fail the same way.
    /// </summary>
    private void Fail(Data job, string reason)
    {
        CCollectInfo.SendCollectInfo(job.filePath, "unpack failed");
        DropStaged();
        if (job.deleteZip && File.Exists(job.filePath)) File.Delete(job.filePath);
        m_unpacking = false;
        if (job.showProgress)
        {
            Enabled = false;
            CLoadSlider.Instance().CloseLoadSliderUI();
        }
        NextUnpack();
        job.failFunc?.Invoke(reason);
    }

    private void NextUnpack()
    {
        if (m_unpacking || m_waitingList.Count == 0) return;
        m_data = m_waitingList[0];
        m_waitingList.RemoveAt(0);
        BeginUnpack();
    }
}
