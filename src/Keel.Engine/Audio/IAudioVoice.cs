namespace Keel.Engine;

/// <summary>One clip on a device, owned by one source.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the start, also when already playing.</summary>
    void Play();

    void Stop();

    /// <summary>True until a single play reaches the end of the clip, or until stopped.</summary>
    bool IsPlaying { get; }

    float Volume { set; }

    /// <summary>Called every frame while playing, for voices that feed the device in parts.</summary>
    void Update();
}
