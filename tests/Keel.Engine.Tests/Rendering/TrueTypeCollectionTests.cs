/*
 * Checks that one face can be taken out of a TrueType collection as a font file of its own. A
 * small collection is assembled byte by byte, with offsets worked out in advance, and a reader of
 * table directories inspects the extracted faces. Further tests cut the collection short to
 * provoke refusals and try a font installed on the machine.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keel.Engine.Tests.Rendering;

public class TrueTypeCollectionTests
{
    /// <summary>A collection of two faces sharing one table, with odd lengths so that padding matters.</summary>
    private static byte[] Collection()
    {
        var file = new List<byte>();
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); file.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); file.AddRange(b); }
        void Tag(string t) => file.AddRange(Encoding.ASCII.GetBytes(t));

        // The header takes 20 bytes, so face 0's directory starts there. It is 12 bytes plus two
        // 16-byte records, which puts face 1's directory at 64.
        Tag("ttcf"); U32(0x00010000); U32(2); U32(20); U32(20 + 12 + 2 * 16);
        // Face 0: head and a shared table; face 1: only the shared table.
        var head = new byte[54];
        head[0] = 0; head[1] = 1;
        head[8] = 0xDE; head[9] = 0xAD; // a stale checksum adjustment that must be replaced
        // The magic number of a head table, looked for later to show that the right bytes were
        // copied.
        head[12] = 0x5F; head[13] = 0x0F; head[14] = 0x3C; head[15] = 0xF5;
        var shared = Encoding.ASCII.GetBytes("shared!");
        // Both directories come first: 20 + 44 + 28 = 92.
        var headAt = 20 + (12 + 32) + (12 + 16);
        // The head table is 54 bytes and is padded to 56, so the shared one starts at 148.
        var sharedAt = headAt + 56;
        // After the version and table count come the search fields: for two tables 32, 1 and 0,
        // for one table 16, 0 and 0.
        U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
        Tag("head"); U32(TrueTypeCollection.Checksum(head)); U32((uint)headAt); U32((uint)head.Length);
        Tag("name"); U32(TrueTypeCollection.Checksum(shared)); U32((uint)sharedAt); U32((uint)shared.Length);
        U32(0x00010000); U16(1); U16(16); U16(0); U16(0);
        Tag("name"); U32(TrueTypeCollection.Checksum(shared)); U32((uint)sharedAt); U32((uint)shared.Length);
        // Guards the offsets computed by hand; if the directories change size, this fails before
        // any test reads wrong data.
        Assert.Equal(headAt, file.Count);
        file.AddRange(head); file.AddRange([0, 0]);
        file.AddRange(shared);
        return file.ToArray();
    }

    /// <summary>
    /// The table count is at byte 4 and the 16-byte records start at 12. Each holds tag, checksum,
    /// offset and length; the checksum is skipped.
    /// </summary>
    private static (string Tag, int Offset, int Length)[] Tables(byte[] face)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        var tables = new (string, int, int)[count];
        for (var i = 0; i < count; i++)
        {
            var record = face.AsSpan(12 + i * 16);
            tables[i] = (Encoding.ASCII.GetString(record[..4]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return tables;
    }

    [Fact]
    public void A_face_is_copied_with_its_tables_at_new_aligned_offsets_and_a_valid_file_checksum()
    {
        var ttc = Collection();
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));
        var face = TrueTypeCollection.ExtractFace(ttc, 0);

        Assert.False(TrueTypeCollection.IsCollection(face));
        var tables = Tables(face);
        Assert.Equal(["head", "name"], tables.Select(t => t.Tag));
        Assert.All(tables, t => Assert.Equal(0, t.Offset % 4));
        Assert.Equal("shared!", Encoding.ASCII.GetString(face, tables[1].Offset, tables[1].Length));
        Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(tables[0].Offset + 12)));
        // The font format sets the head table's adjustment so that the whole file sums to this
        // constant. A stale adjustment left in place would break the sum.
        Assert.Equal(0xB1B0AFBAu, TrueTypeCollection.Checksum(face));

        var second = TrueTypeCollection.ExtractFace(ttc, 1);
        Assert.Equal(["name"], Tables(second).Select(t => t.Tag));
        // The faces are numbered 0 and 1, so 2 is a bad argument, unlike the damaged data below.
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 2));
    }

    [Fact]
    public void A_table_outside_the_file_is_refused()
    {
        var ttc = Collection();
        // Three bytes short, the 155-byte file ends at 152, inside the shared table at 148 to 155.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc.AsSpan(0, ttc.Length - 3), 0));
        // Thirty bytes keep the header readable but end before face 1's directory at 64.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc.AsSpan(0, 30), 1));
    }

    [Fact]
    public void The_system_CJK_font_yields_a_first_face_with_glyph_tables()
    {
        var path = SystemFonts.FindCjkFontFile();
        if (path is null) return; // The machine has no CJK font; the window test shows the fallback.
        var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(path), 0);
        var tags = Tables(face).Select(t => t.Tag).ToArray();
        Assert.Contains("cmap", tags);
        // Glyf holds TrueType outlines, so a font with only CFF outlines would fail here.
        Assert.Contains("glyf", tags);
        Assert.All(Tables(face), t => Assert.True(t.Offset + t.Length <= face.Length));
    }
}
