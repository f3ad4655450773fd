using System.Buffers.Binary;

namespace Keel.Host.Net;

/// <summary>
/// Cuts a received byte stream into messages, whatever the receive boundaries: a header split
/// across receives is carried over, and continued frames are gathered straight into one pooled
/// package. A message growing past <see cref="MaxMessageSize"/> breaks the stream: the cutter
/// stops and reports why, so that its connection can be closed.
/// </summary>
public sealed class FrameCutter
{
    /// <summary>The largest message a chain of continued frames may build.</summary>
    public const int MaxMessageSize = 2_048_000;

    private readonly PackagePools _pools;
    private readonly Action<CDataPackage> _post;
    private readonly byte[] _header = new byte[FrameCodec.PACKET_HEADER_SIZE];
    private int _headerCount;
    private CDataPackage? _pending;
    private int _frameSize;
    private int _frameLeft;
    private bool _inBody;

    /// <param name="pools">Where packages come from and a dropped one goes back: the receiving client's.</param>
    /// <param name="post">Receives every complete message, its position at 0 and <c>recode</c> 101.</param>
    public FrameCutter(PackagePools pools, Action<CDataPackage> post)
    {
        _pools = pools;
        _post = post;
    }

    /// <summary>Why the stream broke the frame rules, or null while it keeps them.</summary>
    public string? Fault { get; private set; }

    /// <summary>A message whose header was read and whose body is still arriving.</summary>
    public CDataPackage? Pending => _pending;

    /// <summary>Takes the next received bytes; false once the stream broke the frame rules (nothing more is read).</summary>
    public bool Cut(ReadOnlySpan<byte> bytes)
    {
        if (Fault is not null) return false;
        while (true)
        {
            if (!_inBody)
            {
                if (!TakeHeader(ref bytes)) return true;
                if (Fault is not null) return false;
            }
            var n = Math.Min(_frameLeft, bytes.Length);
            if (n > 0)
            {
                _pending!.Write(bytes[..n]);
                bytes = bytes[n..];
                _frameLeft -= n;
            }
            if (_frameLeft > 0) return true;
            _inBody = false;
            // A full frame is continued by a further header; any shorter one ends the message.
            if (_frameSize == FrameCodec.CONTINUED_SIZE) continue;
            var done = _pending!;
            _pending = null;
            done.recode = (int)CONNECT_TYPE.MSG;
            done.Reset();
            _post(done);
        }
    }

    /// <summary>Gives back the half-received message, if any; used when the connection closes.</summary>
    public void Drop()
    {
        if (_pending is not null) _pools.PushCDP(_pending);
        _pending = null;
        _inBody = false;
        _headerCount = 0;
    }

    /// <summary>Reads a frame header from the input, carrying a partial one over; false when more bytes are needed.</summary>
    private bool TakeHeader(ref ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> header;
        if (_headerCount == 0 && bytes.Length >= FrameCodec.PACKET_HEADER_SIZE)
        {
            header = bytes[..FrameCodec.PACKET_HEADER_SIZE];
            bytes = bytes[FrameCodec.PACKET_HEADER_SIZE..];
        }
        else
        {
            var n = Math.Min(FrameCodec.PACKET_HEADER_SIZE - _headerCount, bytes.Length);
            bytes[..n].CopyTo(_header.AsSpan(_headerCount));
            bytes = bytes[n..];
            _headerCount += n;
            if (_headerCount < FrameCodec.PACKET_HEADER_SIZE) return false;
            _headerCount = 0;
            header = _header;
        }
        var serialNo = BinaryPrimitives.ReadUInt32LittleEndian(header);
        var messageId = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        var package = _pending;
        if (package is null)
        {
            package = _pools.PopCDP();
            package.size = size;
            package.type = size == FrameCodec.CONTINUED_SIZE ? 1 : 0;
            _pending = package;
        }
        else
        {
            var total = package.size + size;
            if (total > MaxMessageSize)
            {
                Fault = $"A continued message of more than {MaxMessageSize} bytes (at least {total}) was refused.";
                Drop();
                return true;
            }
            package.size = total;
        }
        package.serialno = serialNo;
        package.servantname = messageId;
        package.EnsureCapacity(package.size);
        _frameSize = size;
        _frameLeft = size;
        _inBody = true;
        return true;
    }
}
