using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Audio;

/// <summary>
/// The scripts' entry to voice chat. No voice service is attached: login, upload, download,
/// playback and speech-to-text accept their arguments and do nothing, and no callback is made.
/// Recording takes the desktop's default input when there is one, and otherwise says once that
/// recording is unavailable; a kept recording is <see cref="lastRecord"/>.
/// </summary>
[ScriptVisible]
public sealed class CVoiceManager
{
    private static readonly SessionSlot<CVoiceManager> Instance = new();

    private readonly VoiceRecorder _recorder = new();
    private bool _toldUnavailable;

    [ScriptVisible]
    public static CVoiceManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CVoiceManager());

    public static void RemoveInstance()
    {
        HostSession.Current.Get(Instance)?._recorder.Stop();
        HostSession.Current.Clear(Instance);
    }

    /// <summary>Whether a recording is running.</summary>
    [ScriptVisible]
    public bool isRecording => _recorder.IsRecording;

    /// <summary>Seconds of the running recording so far.</summary>
    internal float RecordedSeconds => _recorder.RecordedSeconds;

    /// <summary>False once a recording could not start for want of an input.</summary>
    [ScriptVisible]
    public bool recordAvailable { get; private set; } = true;

    /// <summary>The last recording kept by <see cref="RecordStop"/>, or null.</summary>
    [ScriptVisible]
    public AudioClip? lastRecord { get; private set; }

    [ScriptVisible]
    public void Init()
    {
    }

    [ScriptVisible]
    public void Login(string? strNickname, string? strServerID, string? strToken)
    {
    }

    public void LoginCb(object? obj)
    {
    }

    [ScriptVisible]
    public void Logout()
    {
    }

    /// <summary>Starts recording from the default input, or reports once that there is none.</summary>
    [ScriptVisible]
    public void RecordStart()
    {
        if (_recorder.Start(out var whyNot))
        {
            recordAvailable = true;
            return;
        }
        recordAvailable = false;
        if (_toldUnavailable) return;
        _toldUnavailable = true;
        DB.LogWarning("CVoiceManager: voice recording is unavailable: " + whyNot);
    }

    /// <summary>Stops recording; with true the recording is kept as <see cref="lastRecord"/>, with false it is dropped.</summary>
    [ScriptVisible]
    public void RecordStop(bool pBool)
    {
        var recorded = _recorder.Stop();
        if (pBool && recorded is not null) lastRecord = recorded;
    }

    public void UploadFile(string? strFilePath, string? strFileId)
    {
    }

    public void DownloadFile(string? strFilePath, string? strFileId)
    {
    }

    [ScriptVisible]
    public void RecordStartPlay(string? strFilePath)
    {
    }

    [ScriptVisible]
    public void RecordStopPlay()
    {
    }

    [ScriptVisible]
    public void SpeechSet()
    {
    }

    [ScriptVisible]
    public void SpeechStart(string? strFilePath, string? url, string? id)
    {
    }
}
