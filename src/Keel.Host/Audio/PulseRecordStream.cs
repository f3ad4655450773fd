using System.Runtime.InteropServices;

namespace Keel.Host.Audio;

/// <summary>
/// A record stream from the default input of the PulseAudio server, through its simple client
/// library: 16-bit mono samples, read in blocking parts. Null when the library or a server with
/// an input is not there.
/// </summary>
internal sealed partial class PulseRecordStream : IDisposable
{
    private const string Library = "libpulse-simple.so.0";
    private const int SampleS16Le = 3;
    private const int StreamRecord = 2;

    private nint _stream;

    private PulseRecordStream(nint stream) => _stream = stream;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleFormat
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttributes
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint PreBuffer;
        public uint MinimumRequest;
        public uint FragmentSize;
    }

    /// <summary>Opens the stream, or gives null with the reason.</summary>
    public static PulseRecordStream? TryOpen(int frequency, out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "voice input is recorded through PulseAudio, which this system does not have";
            return null;
        }
        try
        {
            var format = new SampleFormat { Format = SampleS16Le, Rate = (uint)frequency, Channels = 1 };
            // Without a fragment size the server hands recorded data over in parts of seconds.
            var attributes = new BufferAttributes
            {
                MaxLength = uint.MaxValue,
                TargetLength = uint.MaxValue,
                PreBuffer = uint.MaxValue,
                MinimumRequest = uint.MaxValue,
                FragmentSize = (uint)(frequency / 10 * sizeof(short)),
            };
            var stream = pa_simple_new(0, "Keel", StreamRecord, 0, "voice", ref format, 0, ref attributes, out var error);
            if (stream != 0) return new PulseRecordStream(stream);
            whyNot = $"no PulseAudio input could be opened (error {error})";
        }
        catch (DllNotFoundException)
        {
            whyNot = "the PulseAudio client library is not installed";
        }
        return null;
    }

    /// <summary>Fills the buffer with the next samples, waiting for them; false when the stream failed.</summary>
    public unsafe bool Read(short[] buffer)
    {
        fixed (short* data = buffer) return pa_simple_read(_stream, data, (nuint)(buffer.Length * sizeof(short)), out _) == 0;
    }

    public void Dispose()
    {
        if (_stream == 0) return;
        pa_simple_free(_stream);
        _stream = 0;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_simple_new(nint server, string name, int direction, nint device, string streamName, ref SampleFormat format, nint channelMap, ref BufferAttributes bufferAttributes, out int error);

    [LibraryImport(Library)]
    private static unsafe partial int pa_simple_read(nint stream, void* data, nuint bytes, out int error);

    [LibraryImport(Library)]
    private static partial void pa_simple_free(nint stream);
}
