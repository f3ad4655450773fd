using Keel.Engine;

namespace Keel.Host.Audio;

/// <summary>
/// Records the default input on a worker thread into memory until stopped. The thread touches
/// nothing but its own buffer, which the main thread takes after joining it.
/// </summary>
internal sealed class VoiceRecorder
{
    public const int Frequency = 16000;

    // A tenth of a second per read: the longest a stop waits for the thread.
    private const int PartSamples = Frequency / 10;

    private readonly List<short> _samples = new();
    private PulseRecordStream? _stream;
    private Thread? _thread;
    private volatile bool _stopping;
    private volatile int _recorded;

    public bool IsRecording => _thread is not null;

    /// <summary>Seconds recorded so far; the input starts delivering a moment after the start.</summary>
    public float RecordedSeconds => (float)_recorded / Frequency;

    /// <summary>Starts recording; false with the reason when there is no input to record from.</summary>
    public bool Start(out string? whyNot)
    {
        whyNot = null;
        if (IsRecording) return true;
        _stream = PulseRecordStream.TryOpen(Frequency, out whyNot);
        if (_stream is null) return false;
        _samples.Clear();
        _recorded = 0;
        _stopping = false;
        _thread = new Thread(Record) { IsBackground = true, Name = "voice record" };
        _thread.Start(_stream);
        return true;
    }

    /// <summary>Stops recording and gives what was recorded, or null when nothing was.</summary>
    public AudioClip? Stop()
    {
        if (_thread is null) return null;
        _stopping = true;
        _thread.Join();
        _thread = null;
        _stream?.Dispose();
        _stream = null;
        return _samples.Count == 0 ? null : new AudioClip("voice_record", _samples.ToArray(), 1, Frequency);
    }

    private void Record(object? state)
    {
        var stream = (PulseRecordStream)state!;
        var part = new short[PartSamples];
        while (!_stopping && stream.Read(part))
        {
            _samples.AddRange(part);
            _recorded = _samples.Count;
        }
    }
}
