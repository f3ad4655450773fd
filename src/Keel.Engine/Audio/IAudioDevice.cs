namespace Keel.Engine;

/// <summary>Where sources make sound. Without one (headless, tests, no sound card) sources time their playback alone.</summary>
public interface IAudioDevice
{
    /// <summary>A voice that plays the clip, once or looping without a seam; null when the device cannot take it.</summary>
    IAudioVoice? CreateVoice(AudioClip clip, bool loop);
}
