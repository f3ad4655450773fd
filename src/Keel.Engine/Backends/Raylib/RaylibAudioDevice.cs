using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// The sound card through Raylib. Raylib has one audio device per process, so this device is one
/// shared object for every engine of the process, and each call into Raylib's audio is taken
/// under one lock: engines on other threads (tests, bots) play on it side by side.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    // The stream part that looping voices refill each frame, in clip frames: long enough to
    // outlast a slow frame under software rendering.
    private const int StreamBufferFrames = 8192;

    private static readonly TimeSpan WarmUpPatience = TimeSpan.FromSeconds(3);
    private static readonly object Gate = new();
    private static RaylibAudioDevice? _opened;
    private static bool _tried;

    private RaylibAudioDevice()
    {
    }

    /// <summary>The device, opened on first call; null when the machine has no working audio output.</summary>
    public static RaylibAudioDevice? Open()
    {
        lock (Gate)
        {
            if (_tried) return _opened;
            _tried = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device is ready: sounds keep their timing without being heard.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            WarmUp();
            _opened = new RaylibAudioDevice();
            return _opened;
        }
    }

    /// <summary>
    /// Plays a moment of silence to its end: a fresh device starts consuming late (near a second
    /// under PulseAudio), which would make the first sound of the game end that much too late.
    /// </summary>
    private static void WarmUp()
    {
        var silence = new AudioClip("silence", new short[441], 1, 44100);
        using var voice = RaylibSoundVoice.Create(Gate, silence);
        if (voice is null) return;
        voice.Play();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (voice.IsPlaying && waited.Elapsed < WarmUpPatience) Thread.Sleep(5);
    }

    public IAudioVoice? CreateVoice(AudioClip clip, bool loop)
    {
        if (clip.SampleFrames == 0) return null;
        lock (Gate) return loop ? RaylibLoopVoice.Create(Gate, clip) : RaylibSoundVoice.Create(Gate, clip);
    }
}
