using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Net;

/// <summary>
/// A message body: a growable byte array with one position shared by reading and writing, and the
/// typed operations whose encodings are the wire format. Integers travel little-endian, floats
/// big-endian. Clearing keeps the grown array, so a recycled buffer costs nothing to refill.
/// </summary>
[ScriptVisible]
public class CByteBuffer
{
    /// <summary>The largest UTF-8 byte count a text can carry: its length field is 16 bits.</summary>
    public const int MaxTextBytes = ushort.MaxValue;

    private const int InitialCapacity = 256;

    private byte[] _data;
    private int _length;
    private int _position;
    private bool _closed;

    /// <summary>
    /// The array's size while writable, -1 when read-only or closed: the write path's one test.
    /// The position never passes the content's end, so no other test is needed there.
    /// </summary>
    private int _writeLimit;

    /// <summary>Set while the buffer sits in a free pool, so that a second return is caught.</summary>
    internal bool InFreePool;

    [ScriptVisible]
    public CByteBuffer()
    {
        _data = new byte[InitialCapacity];
        _writeLimit = _data.Length;
    }

    /// <summary>A read-only buffer over the given bytes (not copied); with none, an empty writable one.</summary>
    public CByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            _data = new byte[InitialCapacity];
            _writeLimit = _data.Length;
            return;
        }
        _data = data;
        _length = data.Length;
        _writeLimit = -1;
    }

    /// <summary>The whole content, independent of the position; valid until the next write.</summary>
    internal ReadOnlySpan<byte> Content => _data.AsSpan(0, _length);

    internal int Length => _length;

    internal int Capacity => _data.Length;

    internal int Position => _position;

    public void Reset()
    {
        ThrowIfClosed();
        _position = 0;
    }

    [ScriptVisible]
    public void Clear()
    {
        ThrowIfClosed();
        _length = 0;
        _position = 0;
    }

    public void Close()
    {
        _closed = true;
        _writeLimit = -1;
        _data = [];
        _length = 0;
        _position = 0;
    }

    public void Flush() => ThrowIfClosed();

    public int GetSize()
    {
        ThrowIfClosed();
        return _position;
    }

    public byte[] ToBytes()
    {
        ThrowIfClosed();
        return Content.ToArray();
    }

    /// <summary>Reads up to <paramref name="pSize"/> bytes from the start of this buffer into <paramref name="pBuffer"/> at its position.</summary>
    public void CopyBytes(CByteBuffer pBuffer, int pSize)
    {
        ArgumentNullException.ThrowIfNull(pBuffer);
        ArgumentOutOfRangeException.ThrowIfNegative(pSize);
        ThrowIfClosed();
        var count = Math.Min(pSize, _length);
        pBuffer.Write(_data.AsSpan(0, count));
        _position = count;
    }

    public void writeNumPos(int offset, short val)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (offset > _length)
        {
            // Moving past the end leaves a gap: old bytes of a recycled array must not show through.
            _position = _length;
            Reserve(offset - _length).Clear();
        }
        _position = offset;
        WriteShort(val);
    }

    public void BufferToString()
    {
        ThrowIfClosed();
        var text = new StringBuilder(_length * 3);
        foreach (var b in Content) text.Append(b.ToString("X2")).Append(',');
        DB.LogWarning(text.ToString());
    }

    [ScriptVisible] public void WriteByte(uint v) => WriteRaw((byte)v);

    [ScriptVisible] public void WriteSByte(int v) => WriteRaw((byte)v);

    [ScriptVisible] public void WriteShort(short v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteUShort(ushort v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteInt(int v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteUInt(uint v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteLong(long v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteULong(ulong v) => WriteRaw(LittleEndian(v));

    [ScriptVisible] public void WriteFloat(float v) => WriteRaw(BigEndian(BitConverter.SingleToUInt32Bits(v)));

    [ScriptVisible] public void WriteDouble(double v) => WriteRaw(BigEndian(BitConverter.DoubleToUInt64Bits(v)));

    /// <summary>Writes the UTF-8 text with its length; a text over 65535 bytes is refused before anything is written.</summary>
    [ScriptVisible]
    public void WriteString(string? v)
    {
        v ??= "";
        if (v.Length * 3 <= 254)
        {
            // Short enough that its UTF-8 form surely fits a one-byte length: encode in one pass.
            var oldLength = _length;
            var room = Reserve(1 + v.Length * 3);
            var count = Encoding.UTF8.GetBytes(v, room[1..]);
            room[0] = (byte)count;
            Unreserve(v.Length * 3 - count, oldLength);
            return;
        }
        var n = Encoding.UTF8.GetByteCount(v);
        if (n > MaxTextBytes)
            throw new ArgumentException($"A text of {n} UTF-8 bytes cannot be written: its length field holds at most {MaxTextBytes}.", nameof(v));
        if (n <= 254)
        {
            var span = Reserve(1 + n);
            span[0] = (byte)n;
            Encoding.UTF8.GetBytes(v, span[1..]);
        }
        else
        {
            var span = Reserve(3 + n);
            span[0] = 255;
            BinaryPrimitives.WriteUInt16LittleEndian(span[1..], (ushort)n);
            Encoding.UTF8.GetBytes(v, span[3..]);
        }
    }

    [ScriptVisible]
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Write(v);
    }

    /// <summary>Writes a count in the variable-length size encoding and returns the bytes it took (1, 3 or 7).</summary>
    [ScriptVisible]
    public int WriteSize(int pSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pSize);
        if (pSize < 255)
        {
            Reserve(1)[0] = (byte)pSize;
            return 1;
        }
        if (pSize < 65535)
        {
            var span = Reserve(3);
            span[0] = 255;
            BinaryPrimitives.WriteUInt16LittleEndian(span[1..], (ushort)pSize);
            return 3;
        }
        var wide = Reserve(7);
        wide[0] = 255;
        wide[1] = 255;
        wide[2] = 255;
        BinaryPrimitives.WriteUInt32LittleEndian(wide[3..], (uint)pSize);
        return 7;
    }

    /// <summary>
    /// Writes the count, then each element by the type code. Integral numbers convert when they fit the
    /// element's kind; any other element raises an invalid-cast error naming it (1-based), and what was
    /// written before it stays. An unknown code writes the count only.
    /// </summary>
    [ScriptVisible]
    public void WriteArray(int pType, IList? tbl)
    {
        var count = tbl?.Count ?? 0;
        WriteSize(count);
        if (tbl is null || pType is < 1 or > 10) return;
        for (var i = 0; i < count; i++)
        {
            var e = tbl[i];
            var n = i + 1;
            switch (pType)
            {
                case 1: WriteULong(unchecked((ulong)ArrayElements.ToInt64(e, n))); break;
                case 2: WriteUInt((uint)ArrayElements.InRange(e, n, 0, uint.MaxValue, "an unsigned 32-bit value")); break;
                case 3: WriteUShort((ushort)ArrayElements.InRange(e, n, 0, ushort.MaxValue, "an unsigned 16-bit value")); break;
                case 4: WriteByte((uint)ArrayElements.InRange(e, n, 0, uint.MaxValue, "an unsigned 32-bit value")); break;
                case 5: WriteString(ArrayElements.Text(e, n)); break;
                case 6: WriteLong(ArrayElements.ToInt64(e, n)); break;
                case 7: WriteInt((int)ArrayElements.InRange(e, n, int.MinValue, int.MaxValue, "a signed 32-bit value")); break;
                case 8: WriteShort((short)ArrayElements.InRange(e, n, short.MinValue, short.MaxValue, "a signed 16-bit value")); break;
                case 9: WriteSByte((int)ArrayElements.InRange(e, n, int.MinValue, int.MaxValue, "a signed 32-bit value")); break;
                case 10: WriteSize((int)ArrayElements.InRange(e, n, 0, int.MaxValue, "a size")); break;
            }
        }
    }

    [ScriptVisible] public uint ReadByte() => ReadRaw<byte>();

    [ScriptVisible] public int ReadSByte() => (sbyte)ReadRaw<byte>();

    [ScriptVisible] public short ReadShort() => LittleEndian(ReadRaw<short>());

    [ScriptVisible] public ushort ReadUShort() => LittleEndian(ReadRaw<ushort>());

    [ScriptVisible] public int ReadInt() => LittleEndian(ReadRaw<int>());

    [ScriptVisible] public uint ReadUInt() => LittleEndian(ReadRaw<uint>());

    [ScriptVisible] public long ReadLong() => LittleEndian(ReadRaw<long>());

    [ScriptVisible] public ulong ReadULong() => LittleEndian(ReadRaw<ulong>());

    [ScriptVisible] public float ReadFloat() => BitConverter.UInt32BitsToSingle(BigEndian(ReadRaw<uint>()));

    [ScriptVisible] public double ReadDouble() => BitConverter.UInt64BitsToDouble(BigEndian(ReadRaw<ulong>()));

    /// <summary>Reads a text; when fewer bytes remain than its length says, decodes those that remain.</summary>
    [ScriptVisible]
    public string ReadString()
    {
        var first = ReadByte();
        int n = first == 255 ? ReadUShort() : (int)first;
        return Encoding.UTF8.GetString(TakeUpTo(n));
    }

    /// <summary>Reads up to <paramref name="pSize"/> bytes: fewer when fewer remain.</summary>
    [ScriptVisible]
    public byte[] ReadBytes(int pSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pSize);
        return TakeUpTo(pSize).ToArray();
    }

    [ScriptVisible]
    public uint ReadSize()
    {
        var first = ReadByte();
        if (first != 255) return first;
        var middle = ReadUShort();
        return middle != 65535 ? middle : ReadUInt();
    }

    /// <summary>Writes raw bytes at the position, growing the content as needed.</summary>
    public void Write(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Makes room for <paramref name="count"/> bytes once, so that a large body is written without regrowing.</summary>
    internal void EnsureCapacity(int count)
    {
        if (count > _data.Length) Grow(count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteRaw<T>(T value) where T : unmanaged
    {
        var at = _position;
        var end = at + Unsafe.SizeOf<T>();
        if (end > _writeLimit)
        {
            Reserve(Unsafe.SizeOf<T>());
            at = _position - Unsafe.SizeOf<T>();
        }
        else
        {
            _position = end;
            if (end > _length) _length = end;
        }
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data), at), value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T ReadRaw<T>() where T : unmanaged
    {
        var at = _position;
        if (_length - at < Unsafe.SizeOf<T>()) ThrowPastEnd(Unsafe.SizeOf<T>());
        _position = at + Unsafe.SizeOf<T>();
        return Unsafe.ReadUnaligned<T>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data), at));
    }

    private static T LittleEndian<T>(T v) where T : unmanaged, System.Numerics.IBinaryInteger<T> =>
        BitConverter.IsLittleEndian ? v : ReverseBytes(v);

    private static T BigEndian<T>(T v) where T : unmanaged, System.Numerics.IBinaryInteger<T> =>
        BitConverter.IsLittleEndian ? ReverseBytes(v) : v;

    private static T ReverseBytes<T>(T v) where T : unmanaged, System.Numerics.IBinaryInteger<T>
    {
        if (typeof(T) == typeof(short)) return (T)(object)BinaryPrimitives.ReverseEndianness((short)(object)v);
        if (typeof(T) == typeof(ushort)) return (T)(object)BinaryPrimitives.ReverseEndianness((ushort)(object)v);
        if (typeof(T) == typeof(int)) return (T)(object)BinaryPrimitives.ReverseEndianness((int)(object)v);
        if (typeof(T) == typeof(uint)) return (T)(object)BinaryPrimitives.ReverseEndianness((uint)(object)v);
        if (typeof(T) == typeof(long)) return (T)(object)BinaryPrimitives.ReverseEndianness((long)(object)v);
        return (T)(object)BinaryPrimitives.ReverseEndianness((ulong)(object)v);
    }

    private Span<byte> Reserve(int count)
    {
        if (_writeLimit < 0)
        {
            ThrowIfClosed();
            throw new InvalidOperationException("This buffer was made over given bytes and is read-only.");
        }
        var end = _position + count;
        if (end > _data.Length) Grow(end);
        var span = _data.AsSpan(_position, count);
        _position = end;
        if (end > _length) _length = end;
        return span;
    }

    /// <summary>Gives back the unused tail of the last reservation; content that was there before stays.</summary>
    private void Unreserve(int count, int oldLength)
    {
        _position -= count;
        _length = Math.Max(oldLength, _position);
    }

    private void Grow(int needed)
    {
        var size = Math.Max(needed, Math.Max(InitialCapacity, _data.Length * 2));
        Array.Resize(ref _data, size);
        _writeLimit = size;
    }

    private ReadOnlySpan<byte> TakeUpTo(int count)
    {
        ThrowIfClosed();
        count = Math.Min(count, Math.Max(0, _length - _position));
        var span = _data.AsSpan(_position, count);
        _position += count;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowPastEnd(int count)
    {
        ThrowIfClosed();
        throw new EndOfStreamException($"Read past the end of the message: {count} bytes wanted at {_position}, {_length - _position} left.");
    }

    private void ThrowIfClosed()
    {
        if (_closed) throw new ObjectDisposedException(nameof(CByteBuffer), "The buffer was closed.");
    }
}
