using System.Buffers.Binary;
using System.Collections;
using System.Text;
using Keel.Engine;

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
    private readonly bool _readOnly;
    private bool _closed;

    /// <summary>Set while the buffer sits in a free pool, so that a second return is caught.</summary>
    internal bool InFreePool;

    [ScriptVisible]
    public CByteBuffer() => _data = new byte[InitialCapacity];

    /// <summary>A read-only buffer over the given bytes (not copied); with none, an empty writable one.</summary>
    public CByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            _data = new byte[InitialCapacity];
            return;
        }
        _data = data;
        _length = data.Length;
        _readOnly = true;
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
        ThrowIfClosed();
        _position = offset;
        WriteShort(val);
    }

    public void BufferToString()
    {
        ThrowIfClosed();
        var text = new StringBuilder(_length * 3);
        foreach (var b in Content) text.Append(b.ToString("X2")).Append(',');
        Log.Warning(text.ToString());
    }

    [ScriptVisible] public void WriteByte(uint v) => Reserve(1)[0] = (byte)v;

    [ScriptVisible] public void WriteSByte(int v) => Reserve(1)[0] = (byte)v;

    [ScriptVisible] public void WriteShort(short v) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);

    [ScriptVisible] public void WriteUShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v);

    [ScriptVisible] public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);

    [ScriptVisible] public void WriteUInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v);

    [ScriptVisible] public void WriteLong(long v) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);

    [ScriptVisible] public void WriteULong(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), v);

    [ScriptVisible] public void WriteFloat(float v) => BinaryPrimitives.WriteSingleBigEndian(Reserve(4), v);

    [ScriptVisible] public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleBigEndian(Reserve(8), v);

    /// <summary>Writes the UTF-8 text with its length; a text over 65535 bytes is refused before anything is written.</summary>
    [ScriptVisible]
    public void WriteString(string? v)
    {
        v ??= "";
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
    /// Writes the count, then each element by the type code. A mismatched element raises an
    /// invalid-cast error; what was written before it stays. An unknown code writes the count only.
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
            switch (pType)
            {
                case 1: WriteULong(unchecked((ulong)ArrayElements.ToInt64(e))); break;
                case 2: WriteUInt(ArrayElements.Unbox<uint>(e)); break;
                case 3: WriteUShort(ArrayElements.Unbox<ushort>(e)); break;
                case 4: WriteByte(ArrayElements.Unbox<uint>(e)); break;
                case 5: WriteString(ArrayElements.Text(e)); break;
                case 6: WriteLong(ArrayElements.ToInt64(e)); break;
                case 7: WriteInt(ArrayElements.Unbox<int>(e)); break;
                case 8: WriteShort(ArrayElements.Unbox<short>(e)); break;
                case 9: WriteSByte(ArrayElements.Unbox<int>(e)); break;
                case 10: WriteSize(ArrayElements.Unbox<int>(e)); break;
            }
        }
    }

    [ScriptVisible] public uint ReadByte() => Take(1)[0];

    [ScriptVisible] public int ReadSByte() => (sbyte)Take(1)[0];

    [ScriptVisible] public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    [ScriptVisible] public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    [ScriptVisible] public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    [ScriptVisible] public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    [ScriptVisible] public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    [ScriptVisible] public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    [ScriptVisible] public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    [ScriptVisible] public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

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

    private Span<byte> Reserve(int count)
    {
        if (_readOnly) throw new InvalidOperationException("This buffer was made over given bytes and is read-only.");
        ThrowIfClosed();
        var end = _position + count;
        if (end > _data.Length) Grow(end);
        // A position moved past the end leaves a gap; old bytes of a recycled array must not show through.
        if (_position > _length) _data.AsSpan(_length, _position - _length).Clear();
        var span = _data.AsSpan(_position, count);
        _position = end;
        if (end > _length) _length = end;
        return span;
    }

    private void Grow(int needed)
    {
        var size = Math.Max(needed, Math.Max(InitialCapacity, _data.Length * 2));
        Array.Resize(ref _data, size);
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        ThrowIfClosed();
        var left = _length - _position;
        if (left < count)
            throw new EndOfStreamException($"Read past the end of the message: {count} bytes wanted at {_position}, {left} left.");
        var span = _data.AsSpan(_position, count);
        _position += count;
        return span;
    }

    private ReadOnlySpan<byte> TakeUpTo(int count) => Take(Math.Min(count, Math.Max(0, _length - _position)));

    private void ThrowIfClosed()
    {
        if (_closed) throw new ObjectDisposedException(nameof(CByteBuffer), "The buffer was closed.");
    }
}
