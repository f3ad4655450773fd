namespace Keel.Engine;

/// <summary>
/// A decoded sound: 16-bit samples, interleaved by channel. Its length is known without any
/// device, so sources time their playback the same with and without sound.
/// </summary>
[ScriptVisible]
public sealed class AudioClip
{
    private readonly short[] _samples;

    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    [ScriptVisible]
    public string Name { get; set; }

    [ScriptVisible]
    public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    [ScriptVisible]
    public int Frequency { get; }

    /// <summary>Sample frames: one sample of every channel.</summary>
    [ScriptVisible]
    public int SampleFrames => _samples.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    [ScriptVisible]
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>The interleaved samples; devices copy them into their own buffers.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
