using Raylib_cs;

namespace Keel.Engine;

/// <summary>A single play of a clip held whole on the device; the device tells when it ended.</summary>
internal sealed class RaylibSoundVoice : IAudioVoice
{
    private readonly object _gate;
    private Sound _sound;
    private bool _disposed;

    private RaylibSoundVoice(object gate, Sound sound)
    {
        _gate = gate;
        _sound = sound;
    }

    /// <summary>Call under the device's lock.</summary>
    public static unsafe RaylibSoundVoice? Create(object gate, AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // The binding's "sample count" is Raylib's frame count.
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The device copies the samples into its own buffer.
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? new RaylibSoundVoice(gate, sound) : null;
        }
    }

    public bool IsPlaying
    {
        get
        {
            lock (_gate) return !_disposed && Raylib.IsSoundPlaying(_sound);
        }
    }

    public float Volume
    {
        set
        {
            lock (_gate)
                if (!_disposed) Raylib.SetSoundVolume(_sound, value);
        }
    }

    public void Play()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // Playing a sound that plays already would not rewind it.
            Raylib.StopSound(_sound);
            Raylib.PlaySound(_sound);
        }
    }

    public void Stop()
    {
        lock (_gate)
            if (!_disposed) Raylib.StopSound(_sound);
    }

    public void Update()
    {
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadSound(_sound);
        }
    }
}
