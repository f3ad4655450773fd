/*
 * Converts sound bytes to interleaved 16-bit samples, and such samples back to a WAV file. Read
 * picks ReadWav or ReadOgg by signature and turns the failures they throw into a log line and
 * null, so the helpers report bad data by throwing. ReadWav walks the chunks and hands the sample
 * bytes to Samples, which converts by format and bit depth. Float samples from either container go
 * through ToShort, so both scale alike.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keel.Engine;

/// <summary>
/// Reads sound files into clips (RIFF WAV with 8- or 16-bit integer or 32-bit float samples,
/// and Ogg Vorbis) and writes 16-bit WAV. Decoding needs no device, so clips load headless.
/// </summary>
public static class AudioClipCodec
{
    /// <summary>The clip in the bytes, told apart by their first bytes; null with an error log line when they are neither WAV nor Ogg Vorbis.</summary>
    public static AudioClip? Read(string name, ReadOnlySpan<byte> data)
    {
        // ArgumentException is caught as well because the AudioClip constructor throws a subclass
        // of it for a channel count other than 1 or 2 or a sample rate that is not positive; such
        // a file ends as null too.
        try
        {
            // The length tests come first because slicing a shorter span would throw instead of
            // falling through to the next format.
            if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return ReadWav(name, data);
            if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return ReadOgg(name, data.ToArray());
            Log.Error($"{name}: the sound is neither WAV nor Ogg Vorbis.");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException)
        {
            Log.Error($"{name}: the sound cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    public static byte[] WriteWav(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        // Two bytes per sample, counted over all channels. The 44 bytes ahead of them are the
        // 12-byte RIFF header, the 24-byte format chunk and the 8-byte data chunk header.
        var dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 200 samples give 400 data bytes, a
        // 444-byte file and 436 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second, then bytes per sample frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return file;
    }

    private static AudioClip ReadWav(string name, ReadOnlySpan<byte> data)
    {
        int format = 0, channels = 0, frequency = 0, bits = 0;
        // Chunks start after "RIFF", the file size and "WAVE"; the stored file size is not
        // consulted.
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data.Slice(at, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
            if (size < 0) throw new InvalidDataException("a chunk has a negative size");
            // The body is cut to the bytes present, so a sound whose data chunk claims more than
            // the file holds still loads with what is there.
            var body = data.Slice(at + 8, Math.Min(size, data.Length - at - 8));
            if (id == "fmt ")
            {
                if (body.Length < 16) throw new InvalidDataException("the format chunk is short");
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // The extensible format names its real sample format in the extension.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(body[24..]);
            }
            else if (id == "data")
            {
                // Zero channels stands for no format chunk seen so far. The first data chunk ends
                // the walk, so chunks behind it are not read.
                if (channels == 0) throw new InvalidDataException("the samples come before their format");
                return new AudioClip(name, Samples(body, format, bits), channels, frequency);
            }
            // Chunks are padded to an even length.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("there is no data chunk");
    }

    private static short[] Samples(ReadOnlySpan<byte> body, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 16):
            {
                // Integer division drops an odd last byte, which is only half a sample.
                var samples = new short[body.Length / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return samples;
            }
            case (1, 8):
            {
                var samples = new short[body.Length];
                // 8-bit samples are unsigned around 128, so they are centered and then scaled: 0
                // becomes -32768, 128 becomes 0 and 255 becomes 32512.
                for (var i = 0; i < samples.Length; i++) samples[i] = (short)((body[i] - 128) << 8);
                return samples;
            }
            case (3, 32):
            {
                var samples = new short[body.Length / 4];
                for (var i = 0; i < samples.Length; i++) samples[i] = ToShort(BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]));
                return samples;
            }
            default:
                throw new InvalidDataException($"samples of format {format} with {bits} bits are not supported");
        }
    }

    private static AudioClip ReadOgg(string name, byte[] data)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(data), closeOnDispose: true);
        var channels = reader.Channels;
        // The capacity is only a starting guess taken from the stream's stated length. The cap of
        // 16777216 samples limits what is reserved up front, and the list grows beyond it when
        // needed.
        var samples = new List<short>((int)Math.Min(reader.TotalSamples * channels, 1 << 24));
        var buffer = new float[4096 * channels];
        int read;
        // The last block may fill only part of the buffer, so just the first read values are kept;
        // a count of zero ends the sound.
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (var i = 0; i < read; i++) samples.Add(ToShort(buffer[i]));
        return new AudioClip(name, samples.ToArray(), channels, reader.SampleRate);
    }

    /// <summary>
    /// Clamping first keeps loud samples from wrapping to the opposite sign in the cast. 1 gives
    /// 32767 and -1 gives -32767, so -32768 does not come from here.
    /// </summary>
    private static short ToShort(float value) => (short)Math.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue);
}
