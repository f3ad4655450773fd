/*
 * Builds one fixed message body and reads it back along two paths: field by field through a
 * message buffer, and straight over a byte span that serves as the baseline. The two paths share
 * the constants and must agree on field order, width and byte order, because a body written by
 * WriteNumbers is also read by ReadNumbersFloor. The numbers come first and the two texts last, so
 * the number methods also work alone on a body without texts. Readers fold each value into a
 * checksum, which keeps the work observable.
 */
using System.Buffers.Binary;
using System.Text;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>
/// A typical ~200-byte message body: a character's id, position, facing, stats and two texts.
/// Written and read through <see cref="CByteBuffer"/>, and by a hand-written span codec of the
/// same layout, the floor that the buffer is measured against.
/// </summary>
public static class TypicalMessage
{
    public const ulong Id = 0x0102030405060708;
    public const ulong TargetId = 0x1112131415161718;
    public const string Name = "Wanderer of the Northern Reach";
    public const string Guild = "晨星之约 Morning Star Pact";
    /// <summary>
    /// The body stores no count for Stats or Floats; the readers loop over these arrays' lengths,
    /// so changing an array changes the layout for writers and readers together.
    /// </summary>
    public static readonly int[] Stats = [1200, 950, 77, 64, 13, 8, 45000, 3];
    public static readonly float[] Floats = [101.5f, 7.25f, -330.75f, 90f, 1.5f, 0.25f];

    /// <summary>Integers, floats and ids only: the part of a body read without allocating.</summary>
    public static void WriteNumbers(CByteBuffer b)
    {
        b.WriteULong(Id);
        b.WriteULong(TargetId);
        foreach (var f in Floats) b.WriteFloat(f);
        foreach (var s in Stats) b.WriteInt(s);
        b.WriteUShort(500);
        b.WriteShort(-20);
        b.WriteByte(3);
        b.WriteSByte(-1);
        b.WriteLong(-1_000_000_000_000);
        b.WriteUInt(0xDEADBEEF);
        b.WriteDouble(12345.678);
        // Unlike the arrays above, this list carries its own count, and the readers loop by the
        // count they read.
        b.WriteSize(4);
        for (var i = 0; i < 4; i++) b.WriteULong(Id + (ulong)i);
    }

    public static void Write(CByteBuffer b)
    {
        WriteNumbers(b);
        b.WriteString(Name);
        b.WriteString(Guild);
    }

    /// <summary>Reads the numbers; returns a checksum so that nothing is optimised away.</summary>
    public static long ReadNumbers(CByteBuffer b)
    {
        long sum = (long)b.ReadULong() ^ (long)b.ReadULong();
        // The cast drops the fraction toward zero, so -330.75 adds -330 and the six floats add
        // -131 in total. The span reader must truncate each value the same way to reach an equal
        // checksum.
        for (var i = 0; i < Floats.Length; i++) sum += (long)b.ReadFloat();
        for (var i = 0; i < Stats.Length; i++) sum += b.ReadInt();
        sum += b.ReadUShort() + b.ReadShort() + b.ReadByte() + b.ReadSByte();
        sum += b.ReadLong() + b.ReadUInt() + (long)b.ReadDouble();
        var count = b.ReadSize();
        for (var i = 0; i < count; i++) sum ^= (long)b.ReadULong();
        return sum;
    }

    public static long Read(CByteBuffer b)
    {
        var sum = ReadNumbers(b);
        // Length counts UTF-16 units, not bytes: Name adds 30 and Guild 22, though Guild takes 30
        // bytes in UTF-8.
        return sum + b.ReadString().Length + b.ReadString().Length;
    }

    /// <summary>
    /// Returns the bytes used: 131 for the numbers plus 31 for each text, 193 in all. The span must
    /// hold at least that much.
    /// </summary>
    public static int WriteFloor(Span<byte> s)
    {
        var at = 0;
        BinaryPrimitives.WriteUInt64LittleEndian(s[at..], Id); at += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(s[at..], TargetId); at += 8;
        // Floats and the double are big-endian, while the integers are little-endian.
        foreach (var f in Floats) { BinaryPrimitives.WriteSingleBigEndian(s[at..], f); at += 4; }
        foreach (var v in Stats) { BinaryPrimitives.WriteInt32LittleEndian(s[at..], v); at += 4; }
        BinaryPrimitives.WriteUInt16LittleEndian(s[at..], 500); at += 2;
        BinaryPrimitives.WriteInt16LittleEndian(s[at..], -20); at += 2;
        s[at++] = 3;
        // 0xFF is -1 as a signed byte; the reader casts it back to sbyte.
        s[at++] = 0xFF;
        BinaryPrimitives.WriteInt64LittleEndian(s[at..], -1_000_000_000_000); at += 8;
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], 0xDEADBEEF); at += 4;
        BinaryPrimitives.WriteDoubleBigEndian(s[at..], 12345.678); at += 8;
        s[at++] = 4;
        for (var i = 0; i < 4; i++) { BinaryPrimitives.WriteUInt64LittleEndian(s[at..], Id + (ulong)i); at += 8; }
        at += WriteTextFloor(s[at..], Name);
        at += WriteTextFloor(s[at..], Guild);
        return at;
    }

    public static long ReadFloor(ReadOnlySpan<byte> s)
    {
        var at = 0;
        var sum = ReadNumbersFloor(s, ref at);
        sum += ReadTextFloor(s, ref at).Length;
        sum += ReadTextFloor(s, ref at).Length;
        return sum;
    }

    /// <summary>
    /// Starts at the caller's offset, which lets a caller skip a frame header, and leaves it on the
    /// first byte after the numbers, where the texts begin if present.
    /// </summary>
    public static long ReadNumbersFloor(ReadOnlySpan<byte> s, ref int at)
    {
        long sum = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[at..]) ^ (long)BinaryPrimitives.ReadUInt64LittleEndian(s[(at + 8)..]); at += 16;
        for (var i = 0; i < Floats.Length; i++) { sum += (long)BinaryPrimitives.ReadSingleBigEndian(s[at..]); at += 4; }
        for (var i = 0; i < Stats.Length; i++) { sum += BinaryPrimitives.ReadInt32LittleEndian(s[at..]); at += 4; }
        sum += BinaryPrimitives.ReadUInt16LittleEndian(s[at..]) + BinaryPrimitives.ReadInt16LittleEndian(s[(at + 2)..]); at += 4;
        sum += s[at] + (sbyte)s[at + 1]; at += 2;
        sum += BinaryPrimitives.ReadInt64LittleEndian(s[at..]); at += 8;
        sum += BinaryPrimitives.ReadUInt32LittleEndian(s[at..]); at += 4;
        sum += (long)BinaryPrimitives.ReadDoubleBigEndian(s[at..]); at += 8;
        var count = s[at++];
        for (var i = 0; i < count; i++) { sum ^= (long)BinaryPrimitives.ReadUInt64LittleEndian(s[at..]); at += 8; }
        return sum;
    }

    private static int WriteTextFloor(Span<byte> s, string text)
    {
        // Encodes past the first byte because the length is known only afterwards. That one-byte
        // prefix limits a text to 255 UTF-8 bytes.
        var n = Encoding.UTF8.GetBytes(text, s[1..]);
        s[0] = (byte)n;
        return 1 + n;
    }

    private static string ReadTextFloor(ReadOnlySpan<byte> s, ref int at)
    {
        int n = s[at++];
        var text = Encoding.UTF8.GetString(s.Slice(at, n));
        at += n;
        return text;
    }
}
