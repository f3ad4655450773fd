using Raylib_cs;

namespace Keel.Engine;

/// <summary>A single play of a clip held whole on the device; the device tells when it ended.</summary>
internal sealed class RaylibSoundVoice : RaylibVoice
{
    private readonly Sound _sound;

    private RaylibSoundVoice(object gate, Sound sound) : base(gate) => _sound = sound;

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

    protected override bool Playing() => Raylib.IsSoundPlaying(_sound);

    protected override void SetVolume(float volume) => Raylib.SetSoundVolume(_sound, volume);

    protected override void Start() => Raylib.PlaySound(_sound);

    protected override void Halt() => Raylib.StopSound(_sound);

    protected override void Unload() => Raylib.UnloadSound(_sound);
}
