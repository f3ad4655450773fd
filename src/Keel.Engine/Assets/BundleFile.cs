using System.Text;

namespace Keel.Engine;

/// <summary>
/// The layout of one bundle file: a header ("KEELAB", format version), the bundle's name, a
/// table of entries (name, kind, byte length) and then every entry's bytes in table order.
/// The whole file is read in one go; entries are slices of that buffer and decoded on demand.
/// </summary>
public static class BundleFile
{
    public const ushort Version = 1;

    private static readonly byte[] Magic = "KEELAB"u8.ToArray();

    public static byte[] Write(string bundleName, IReadOnlyList<BundleEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(bundleName);
            writer.Write(entries.Count);
            foreach (var entry in entries)
            {
                writer.Write(entry.Name);
                writer.Write((byte)entry.Kind);
                writer.Write(entry.Data.Length);
            }
            foreach (var entry in entries) writer.Write(entry.Data.Span);
        }
        return buffer.ToArray();
    }

    /// <summary>The bundle's name and entries, or null when the bytes are not a bundle file of this version.</summary>
    public static (string Name, BundleEntry[] Entries)? Read(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadUInt16() != Version) return null;
            var name = reader.ReadString();
            var count = reader.ReadInt32();
            if (count < 0 || count > bytes.Length) return null;
            var table = new (string Name, AssetKind Kind, int Length)[count];
            for (var i = 0; i < count; i++) table[i] = (reader.ReadString(), (AssetKind)reader.ReadByte(), reader.ReadInt32());
            var offset = (int)reader.BaseStream.Position;
            var entries = new BundleEntry[count];
            for (var i = 0; i < count; i++)
            {
                var (entryName, kind, length) = table[i];
                if (length < 0 || length > bytes.Length - offset) return null;
                entries[i] = new BundleEntry(entryName, kind, new ReadOnlyMemory<byte>(bytes, offset, length));
                offset += length;
            }
            return (name, entries);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
