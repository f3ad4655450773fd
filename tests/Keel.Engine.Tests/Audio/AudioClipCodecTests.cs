/*
 * Checks that WAV and Ogg Vorbis bytes decode to 16-bit samples with the right channels, rate and
 * length, and that other bytes give null and a logged error. WAV input comes from the codec's own
 * writer or from a hand-built file whose layout the test controls, while the Ogg case reads a
 * sound file from the test output folder.
 */
namespace Keel.Engine.Tests.Audio;

public sealed class AudioClipCodecTests
{
    [Fact]
    public void A_written_wav_reads_back_sample_for_sample_with_its_format_and_length()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        var clip = AudioClipCodec.Read("stereo", AudioClipCodec.WriteWav(samples, 2, 22050))!;

        // Six interleaved samples over two channels make three frames, and the length counts
        // frames, not samples.
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(samples, clip.Samples.ToArray());
        Assert.Equal(3f / 22050f, clip.Length, 6);
    }

    [Fact]
    public void Wav_chunks_before_the_data_are_skipped_and_8_bit_and_float_samples_become_16_bit()
    {
        // A list chunk of odd length (padded) sits between the format and the samples.
        var eightBit = Wav(format: 1, bits: 8, [0x80, 0xFF, 0x00, 0x00], extraChunk: true);
        var clip = AudioClipCodec.Read("eight", eightBit)!;
        // 8-bit WAV samples are unsigned with silence at 0x80, so 0x80 becomes 0, 0xFF becomes 127
        // · 256 and 0x00 becomes -128 · 256.
        Assert.Equal([0, 127 << 8, -128 << 8, -128 << 8], clip.Samples.ToArray().Select(s => (int)s));

        var floats = new byte[8];
        BitConverter.TryWriteBytes(floats.AsSpan(0), 0.5f);
        BitConverter.TryWriteBytes(floats.AsSpan(4), -2f);
        var floatClip = AudioClipCodec.Read("float", Wav(format: 3, bits: 32, floats, extraChunk: false))!;
        // 0.5 scales by 32767 to 16383.5 and rounds to 16384. -2 lies outside the float range and
        // is clamped to -1, giving -32767.
        Assert.Equal([16384, -32767], floatClip.Samples.ToArray().Select(s => (int)s));
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_length_and_a_tone()
    {
        var clip = AudioClipCodec.Read("tone", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tone_440_quarter.ogg")))!;

        Assert.Equal((1, 8000, 2000), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(0.25f, clip.Length, 3);
        // A half-scale sine: its loudest samples reach about half of full scale.
        var peak = clip.Samples.ToArray().Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 14000, 18000);
    }

    /// <summary>
    /// The second case has a valid RIFF/WAVE signature but no chunks after it, so recognising the
    /// header alone must not count as success.
    /// </summary>
    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void Bytes_that_are_no_sound_read_as_null_with_an_error(string text)
    {
        using var log = new LogCapture();
        Assert.Null(AudioClipCodec.Read("broken", System.Text.Encoding.Latin1.GetBytes(text)));
        Assert.Contains(log.Problems, p => p.StartsWith("broken:"));
    }

    /// <summary>
    /// Builds a mono 8000 Hz file around the given raw sample bytes. The format tag is 1 for
    /// integer samples and 3 for floats.
    /// </summary>
    private static byte[] Wav(short format, short bits, byte[] data, bool extraChunk)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000 * bits / 8);
        w.Write((short)(bits / 8));
        w.Write(bits);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The chunk declares 3 bytes but occupies 4, since RIFF pads chunks to even lengths. A
            // reader that moves on by 3 would miss the data chunk.
            w.Write(3);
            w.Write(new byte[4]);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return stream.ToArray();
    }
}
