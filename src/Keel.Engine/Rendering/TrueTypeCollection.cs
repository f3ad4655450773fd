using System.Buffers.Binary;

namespace Keel.Engine;

/// <summary>
/// Takes single faces out of a TrueType collection (.ttc), because font loaders that take
/// .ttf only cannot read collections. A face is its table directory plus the tables it lists;
/// the copy lays those tables out afresh and fixes every offset and the file checksum.
/// </summary>
public static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint ChecksumMagic = 0xB1B0AFBA;
    private const int DirectoryHeaderSize = 12;
    private const int TableRecordSize = 16;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && ReadU32(data, 0) == CollectionTag;

    /// <summary>How many faces the file holds; a plain font file holds one.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? checked((int)ReadU32(data, 8)) : 1;

    /// <summary>Face <paramref name="index"/> as a stand-alone font file. A plain font file is its own face 0.</summary>
    /// <exception cref="InvalidDataException">The data is not a font file or the face's tables lie outside it.</exception>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        var count = FaceCount(data);
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The font file has {count} faces.");
        var directory = IsCollection(data) ? checked((int)ReadU32(Slice(data, 12 + 4 * index, 4), 0)) : 0;
        var header = Slice(data, directory, DirectoryHeaderSize);
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        var records = Slice(data, directory + DirectoryHeaderSize, tableCount * TableRecordSize);

        var size = DirectoryHeaderSize + tableCount * TableRecordSize;
        for (var i = 0; i < tableCount; i++)
        {
            var length = ReadU32(records, i * TableRecordSize + 12);
            size = checked(size + Align4(checked((int)length)));
        }

        var face = new byte[size];
        header.CopyTo(face);
        var write = DirectoryHeaderSize + tableCount * TableRecordSize;
        var headOffset = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var record = records.Slice(i * TableRecordSize, TableRecordSize);
            var tag = ReadU32(record, 0);
            var offset = checked((int)ReadU32(record, 8));
            var length = checked((int)ReadU32(record, 12));
            Slice(data, offset, length).CopyTo(face.AsSpan(write));
            var target = face.AsSpan(DirectoryHeaderSize + i * TableRecordSize, TableRecordSize);
            record.CopyTo(target);
            BinaryPrimitives.WriteUInt32BigEndian(target[8..], (uint)write);
            if (tag == HeadTag && length >= 12) headOffset = write;
            write += Align4(length);
        }

        if (headOffset >= 0)
        {
            // The whole-file checksum changes with the new layout; it is summed with the adjustment at zero.
            var adjustment = face.AsSpan(headOffset + 8, 4);
            adjustment.Clear();
            BinaryPrimitives.WriteUInt32BigEndian(adjustment, ChecksumMagic - Checksum(face));
        }
        return face;
    }

    /// <summary>The sum of the data as big-endian 32-bit words, the last one padded with zeros.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var i = 0;
        for (; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (i < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[i..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }

    private static int Align4(int length) => (length + 3) & ~3;

    private static uint ReadU32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            throw new InvalidDataException($"Font data ends before {length} bytes at offset {offset} (file of {data.Length} bytes).");
        return data.Slice(offset, length);
    }
}
