/*
 * Fixes the byte layout and the position rules of the message buffer. A buffer has one position
 * shared by reads and writes, and GetSize reports that position, not the length of the content;
 * ToBytes gives the whole content. Tests therefore write, call Reset to go back to the start, and
 * then read. Two tables drive the layout tests, one for single values and one for arrays written
 * by type code. The remaining tests cover failing reads and writes, overwriting, reuse and
 * closing.
 */
using System.Collections;
using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

public class CByteBufferTests
{
    /// <summary>
    /// Each row holds a name, a write, the expected hex, a read and the value read back. Integers
    /// are little-endian but float and double are big-endian. A size takes one byte up to 254, FF
    /// and two bytes up to 65534, and FF FFFF and four bytes from there: 70000 is 0x11170, written
    /// as FFFFFF70110100. WriteByte keeps the low eight bits, so 0x1FE becomes FE.
    /// </summary>
    public static TheoryData<string, Action<CByteBuffer>, string, Func<CByteBuffer, object>, object> Encodings => new()
    {
        { "byte", b => b.WriteByte(0x1FE), "FE", b => b.ReadByte(), 0xFEu },
        { "sbyte", b => b.WriteSByte(-2), "FE", b => b.ReadSByte(), -2 },
        { "short", b => b.WriteShort(-2), "FEFF", b => b.ReadShort(), (short)-2 },
        { "ushort", b => b.WriteUShort(0xABCD), "CDAB", b => b.ReadUShort(), (ushort)0xABCD },
        { "int", b => b.WriteInt(1), "01000000", b => b.ReadInt(), 1 },
        { "int negative", b => b.WriteInt(-2), "FEFFFFFF", b => b.ReadInt(), -2 },
        { "uint", b => b.WriteUInt(0xC0074346), "464307C0", b => b.ReadUInt(), 0xC0074346u },
        { "long", b => b.WriteLong(-2), "FEFFFFFFFFFFFFFF", b => b.ReadLong(), -2L },
        { "ulong", b => b.WriteULong(0x0102030405060708), "0807060504030201", b => b.ReadULong(), 0x0102030405060708ul },
        { "float", b => b.WriteFloat(1f), "3F800000", b => b.ReadFloat(), 1f },
        { "double", b => b.WriteDouble(-2.5), "C004000000000000", b => b.ReadDouble(), -2.5 },
        { "text", b => b.WriteString("hé"), "0368C3A9", b => b.ReadString(), "hé" },
        { "empty text", b => b.WriteString(""), "00", b => b.ReadString(), "" },
        { "null text", b => b.WriteString(null), "00", b => b.ReadString(), "" },
        { "bytes", b => b.WriteBytes([1, 2, 3]), "010203", b => b.ReadBytes(3), new byte[] { 1, 2, 3 } },
        { "size 254", b => Assert.Equal(1, b.WriteSize(254)), "FE", b => b.ReadSize(), 254u },
        { "size 255", b => Assert.Equal(3, b.WriteSize(255)), "FFFF00", b => b.ReadSize(), 255u },
        { "size 65534", b => Assert.Equal(3, b.WriteSize(65534)), "FFFEFF", b => b.ReadSize(), 65534u },
        { "size 65535", b => Assert.Equal(7, b.WriteSize(65535)), "FFFFFFFFFF0000", b => b.ReadSize(), 65535u },
        { "size 70000", b => Assert.Equal(7, b.WriteSize(70000)), "FFFFFF70110100", b => b.ReadSize(), 70000u },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_encoding_writes_its_bytes_and_reads_back(string kind, Action<CByteBuffer> write, string hex, Func<CByteBuffer, object> read, object expected)
    {
        var buffer = new CByteBuffer();
        write(buffer);
        Assert.Equal(hex, Convert.ToHexString(buffer.ToBytes()));
        Assert.Equal(hex.Length / 2, buffer.GetSize());
        buffer.Reset();
        Assert.Equal(expected, read(buffer));
        // After reading back, the position must stand at the end again, so the read used up
        // exactly the bytes written. The kind only names the row when this fails.
        Assert.True(buffer.GetSize() == hex.Length / 2, kind);
    }

    /// <summary>
    /// Unlike a size, a text length has no seven-byte form: 65535 is written as FF FFFF, and here
    /// FFFF is the length itself rather than a mark for a longer one.
    /// </summary>
    [Theory]
    [InlineData(254, "FE")]
    [InlineData(255, "FFFF00")]
    [InlineData(65535, "FFFFFF")]
    public void A_text_length_takes_one_byte_up_to_254_and_three_above(int utf8Bytes, string prefix)
    {
        var text = new string('a', utf8Bytes);
        var buffer = new CByteBuffer();
        buffer.WriteString(text);
        Assert.StartsWith(prefix, Convert.ToHexString(buffer.ToBytes()[..3]));
        buffer.Reset();
        Assert.Equal(text, buffer.ReadString());
    }

    [Fact]
    public void A_text_over_65535_utf8_bytes_is_refused_before_anything_is_written()
    {
        var buffer = new CByteBuffer();
        buffer.WriteInt(7);
        // 21846 three-byte characters: 65538 bytes, although the text has far fewer characters.
        var error = Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('中', 21846)));
        Assert.Contains("65538", error.Message);
        // Only the four bytes of the earlier integer remain, so a refused text leaves no length
        // prefix behind.
        Assert.Equal(4, buffer.GetSize());
        Assert.Equal(4, buffer.ToBytes().Length);
    }

    [Fact]
    public void Reading_past_the_end_fails_and_keeps_content_and_position()
    {
        var buffer = new CByteBuffer();
        buffer.WriteUShort(5);
        buffer.Reset();
        buffer.ReadByte();
        // One byte of the two is left and four are needed. The failed read does not move the
        // position, so the next ReadByte still gets the second byte, 0.
        Assert.Throws<EndOfStreamException>(() => buffer.ReadInt());
        Assert.Equal(1, buffer.GetSize());
        Assert.Equal(0u, buffer.ReadByte());
    }

    [Fact]
    public void Short_reads_of_bytes_and_texts_return_what_remains()
    {
        var buffer = new CByteBuffer();
        // The byte 10 is read as a text length, but only three bytes follow, so the text is cut to
        // "abc" instead of failing as a number would.
        buffer.WriteByte(10);
        buffer.WriteBytes("abc"u8.ToArray());
        buffer.Reset();
        Assert.Equal("abc", buffer.ReadString());
        buffer.Reset();
        Assert.Equal(4, buffer.ReadBytes(100).Length);
        // The read before it reached the end, so nothing remains and the result is empty; only a
        // negative count throws.
        Assert.Empty(buffer.ReadBytes(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.ReadBytes(-1));
    }

    [Fact]
    public void Writing_at_a_moved_position_overwrites_and_GetSize_reports_the_position()
    {
        var buffer = new CByteBuffer();
        buffer.WriteByte(1);
        buffer.WriteInt(0x05040302);
        // Moves to position 0 and writes 0x0A0B as two bytes, 0B 0A, over the first two of five.
        // The position ends at 2 while the content keeps its length.
        buffer.writeNumPos(0, 0x0A0B);
        Assert.Equal(2, buffer.GetSize());
        Assert.Equal("0B0A030405", Convert.ToHexString(buffer.ToBytes()));
    }

    [Fact]
    public void A_text_written_over_existing_content_replaces_only_its_own_bytes()
    {
        var buffer = new CByteBuffer();
        buffer.WriteBytes([0xEE, 0xEE, 0xEE, 0xEE, 0xEE, 0xEE]);
        buffer.Reset();
        buffer.WriteString("ab");
        Assert.Equal(3, buffer.GetSize());
        // Length byte and two letters replace three of the six bytes; the tail stays, because
        // writing does not cut off the content.
        Assert.Equal("026162EEEEEE", Convert.ToHexString(buffer.ToBytes()));
    }

    [Fact]
    public void A_position_moved_past_the_end_of_a_recycled_buffer_leaves_zeros_in_the_gap()
    {
        var buffer = new CByteBuffer();
        // Fills eight bytes with FF, which Clear may leave in the array it keeps. The gap before
        // position 4 must still come out as zeros, not as old content.
        buffer.WriteULong(ulong.MaxValue);
        buffer.Clear();
        buffer.writeNumPos(4, 0x0102);
        Assert.Equal("000000000201", Convert.ToHexString(buffer.ToBytes()));
    }

    [Fact]
    public void Clear_empties_the_content_and_keeps_the_grown_array()
    {
        var buffer = new CByteBuffer();
        buffer.WriteBytes(new byte[10_000]);
        var capacity = buffer.Capacity;
        buffer.Clear();
        Assert.Equal(0, buffer.GetSize());
        Assert.Empty(buffer.ToBytes());
        Assert.Equal(capacity, buffer.Capacity);
    }

    [Fact]
    public void CopyBytes_copies_from_the_start_into_the_target_position()
    {
        var source = new CByteBuffer();
        source.WriteBytes([1, 2, 3, 4]);
        var target = new CByteBuffer();
        target.WriteByte(9);
        // Copies three bytes from the source's start, although its position stands at 4, and
        // writes them at the target's position, after the 9. The source's own position ends at 3.
        source.CopyBytes(target, 3);
        Assert.Equal(new byte[] { 9, 1, 2, 3 }, target.ToBytes());
        Assert.Equal(3, source.GetSize());
    }

    [Fact]
    public void A_buffer_over_given_bytes_reads_them_and_refuses_writes()
    {
        // A buffer built over given bytes starts at position 0, so it can be read without a Reset.
        // It takes no writes, and null gives an empty one.
        var buffer = new CByteBuffer([0x2A, 0, 0, 0]);
        Assert.Equal(42, buffer.ReadInt());
        Assert.Throws<InvalidOperationException>(() => buffer.WriteByte(1));
        Assert.Equal(0, new CByteBuffer(null).GetSize());
    }

    [Fact]
    public void A_closed_buffer_is_unusable()
    {
        var buffer = new CByteBuffer();
        buffer.WriteInt(1);
        buffer.Close();
        Assert.Throws<ObjectDisposedException>(() => buffer.ReadInt());
        Assert.Throws<ObjectDisposedException>(() => buffer.WriteInt(1));
    }

    [Fact]
    public void BufferToString_logs_every_byte_as_hex_with_a_comma()
    {
        Log.EchoToConsole = false;
        var lines = new List<(string, LogKind)>();
        Log.MessageHandler handler = (text, _, kind) => lines.Add((text, kind));
        Log.MessageReceived += handler;
        try
        {
            var buffer = new CByteBuffer();
            buffer.WriteBytes([0x0A, 0xFF]);
            buffer.BufferToString();
        }
        finally
        {
            // The log event is static, so a handler left attached would outlive this test and go
            // on collecting lines from others.
            Log.MessageReceived -= handler;
        }
        Assert.Contains(("0A,FF,", LogKind.Warning), lines);
    }

    /// <summary>
    /// Each row holds a type code, the elements and the expected hex: a count, then the elements in
    /// the layout of that code. Code 1 cuts 2.9 down to 2, code 4 keeps the low eight bits, and
    /// code 5 writes null as an empty text. Code 10 writes sizes, so 300 (0x12C) becomes FF2C01.
    /// For code 11 only the count is written.
    /// </summary>
    public static TheoryData<int, IList, string> Arrays => new()
    {
        { 1, new ArrayList { 1L, 2.9, -1 }, "03" + "0100000000000000" + "0200000000000000" + "FFFFFFFFFFFFFFFF" },
        { 2, new ArrayList { 7u }, "01" + "07000000" },
        { 3, new ArrayList { (ushort)7 }, "01" + "0700" },
        { 4, new ArrayList { 0x1FFu }, "01" + "FF" },
        { 5, new ArrayList { "ab", null }, "02" + "026162" + "00" },
        { 6, new ArrayList { -2L, 3 }, "02" + "FEFFFFFFFFFFFFFF" + "0300000000000000" },
        { 7, new ArrayList { -2 }, "01" + "FEFFFFFF" },
        { 8, new ArrayList { (short)-2 }, "01" + "FEFF" },
        { 9, new ArrayList { -2 }, "01" + "FE" },
        { 10, new ArrayList { 300 }, "01" + "FF2C01" },
        { 11, new ArrayList { 1, 2 }, "02" },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void WriteArray_writes_the_count_then_each_element_by_its_type_code(int pType, IList tbl, string hex)
    {
        var buffer = new CByteBuffer();
        buffer.WriteArray(pType, tbl);
        Assert.Equal(hex, Convert.ToHexString(buffer.ToBytes()));
    }

    [Fact]
    public void Integers_of_any_width_convert_when_they_fit_the_element_kind()
    {
        var buffer = new CByteBuffer();
        // The element's .NET type does not matter, only whether its value fits: 4294967295 is the
        // largest unsigned 32-bit value, and 3.0 passes because it is whole.
        buffer.WriteArray(2, new ArrayList { 7, 4294967295L, 3.0 });
        buffer.WriteArray(8, new ArrayList { -2L });
        Assert.Equal("03" + "07000000" + "FFFFFFFF" + "03000000" + "01" + "FEFF", Convert.ToHexString(buffer.ToBytes()));
    }

    /// <summary>
    /// Messages count elements from 1, so the bad second entry is element 2. A fraction is refused
    /// for code 8, although code 1 truncates it.
    /// </summary>
    [Theory]
    [InlineData(7, 5_000_000_000L, "Array element 2 (Int64 5000000000) is out of range for a signed 32-bit value.")]
    [InlineData(2, -1, "Array element 2 (Int32 -1) is out of range for an unsigned 32-bit value.")]
    [InlineData(3, 65536, "Array element 2 (Int32 65536) is out of range for an unsigned 16-bit value.")]
    [InlineData(8, 2.5, "Array element 2 (Double 2.5) does not hold a signed 16-bit value.")]
    [InlineData(10, -3, "Array element 2 (Int32 -3) is out of range for a size.")]
    [InlineData(1, "x", "Array element 2 (text \"x\") is not a number.")]
    [InlineData(5, 4, "Array element 2 (Int32 4) is not a text.")]
    public void A_mismatched_array_element_raises_an_invalid_cast_naming_it_and_keeps_what_came_before(int pType, object bad, string message)
    {
        var buffer = new CByteBuffer();
        // Code 5 takes only texts, so its valid first element must be one; the other codes accept
        // 5.
        var good = pType == 5 ? (object)"a" : 5;
        var e = Assert.Throws<InvalidCastException>(() => buffer.WriteArray(pType, new ArrayList { good, bad }));
        Assert.Equal(message, e.Message);
        var alone = new CByteBuffer();
        alone.WriteArray(pType, new ArrayList { good });
        // The count is written before the elements are checked, so the buffer holds 02 and then
        // only the first element. The expected bytes come from a one-element array with its count,
        // the first two hex digits, replaced by 02. A caller that catches the exception is left
        // with this partial array.
        Assert.Equal("02" + Convert.ToHexString(alone.ToBytes())[2..], Convert.ToHexString(buffer.ToBytes()));
    }
}
