using System.Buffers.Binary;

namespace Keel.Host.Net;

/// <summary>
/// Writes frames: a 10-byte little-endian header (serial number, message id, body size) and the
/// body. A body of 65535 bytes or more travels as a chain of continued frames, which only the
/// server side sends.
/// </summary>
public static class FrameCodec
{
    public const int PACKET_HEADER_SIZE = 10;

    /// <summary>A frame of this body size is continued by the next one.</summary>
    public const int CONTINUED_SIZE = ushort.MaxValue;

    /// <summary>The largest body one frame carries whole.</summary>
    public const int MaxSingleBody = CONTINUED_SIZE - 1;

    /// <summary>
    /// Frames the first <paramref name="bodySize"/> bytes of <paramref name="body"/> as one
    /// message with serial number 0. A body too large for one frame is refused before anything is written.
    /// </summary>
    public static void WriteFrame(CByteBuffer frame, uint messageId, CByteBuffer body, int bodySize)
    {
        ThrowIfTooLarge(bodySize);
        frame.Clear();
        frame.WriteUInt(0);
        frame.WriteUInt(messageId);
        frame.WriteUShort((ushort)bodySize);
        body.CopyBytes(frame, bodySize);
    }

    /// <summary>Appends one message at the frame's position, as continued frames when it is 65535 bytes or more.</summary>
    public static void WriteMessage(CByteBuffer frame, uint serialNo, uint messageId, ReadOnlySpan<byte> body)
    {
        Span<byte> header = stackalloc byte[PACKET_HEADER_SIZE];
        while (true)
        {
            var part = Math.Min(body.Length, CONTINUED_SIZE);
            WriteHeader(header, serialNo, messageId, part);
            frame.Write(header);
            frame.Write(body[..part]);
            body = body[part..];
            if (part < CONTINUED_SIZE) return;
        }
    }

    public static void WriteHeader(Span<byte> header, uint serialNo, uint messageId, int size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(header, serialNo);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], messageId);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], (ushort)size);
    }

    public static void ThrowIfTooLarge(int bodySize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodySize);
        if (bodySize > MaxSingleBody)
            throw new ArgumentOutOfRangeException(nameof(bodySize), bodySize,
                $"A message body of {bodySize} bytes cannot be sent: one frame carries at most {MaxSingleBody} body bytes.");
    }
}
