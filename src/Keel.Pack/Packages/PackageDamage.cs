using System.Buffers.Binary;
using System.Text;

namespace Keel.Pack.Packages;

/// <summary>
/// A development fault for the dev CDN: one entry of a sample package gets one byte of its data
/// flipped, and the answers announce the damaged file's size and MD5, so that the download is
/// accepted and only the entry's CRC can tell. Every later request is served the damaged file.
/// </summary>
public static class PackageDamage
{
    private const uint EndOfDirectory = 0x06054b50;
    private const uint DirectoryHeader = 0x02014b50;

    /// <summary>Damages the entry of the package (a file name under cdn/keel, such as "huoqu11.zip") and announces the result.</summary>
    public static void DamageEntry(string servicesRoot, string package, string entryName)
    {
        var cdn = Path.Combine(servicesRoot, SamplePackages.CdnFolder);
        var path = Path.Combine(cdn, package);
        var bytes = File.ReadAllBytes(path);
        bytes[DataOffset(bytes, entryName, out var size) + size / 2] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        var files = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(cdn, "*.zip")) files[Path.GetFileName(file)] = file;
        SamplePackages.WriteAnswers(servicesRoot, files);
    }

    /// <summary>Where the entry's stored data starts in the zip, from its central directory and local header.</summary>
    internal static int DataOffset(byte[] zip, string entryName, out int compressedSize)
    {
        var end = zip.Length - 22;
        while (end >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != EndOfDirectory) end--;
        if (end < 0) throw new InvalidDataException("The file is not a zip: no end of its directory.");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(end + 10));
        var at = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
        for (var i = 0; i < count; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) != DirectoryHeader) throw new InvalidDataException("The zip's directory is broken.");
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 30));
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 32));
            var name = Encoding.UTF8.GetString(zip, at + 46, nameLength);
            if (name == entryName)
            {
                compressedSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 20));
                if (compressedSize == 0) throw new InvalidDataException("The entry " + entryName + " holds no data to damage.");
                var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 42));
                return local + 30 + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(local + 26)) + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(local + 28));
            }
            at += 46 + nameLength + extraLength + commentLength;
        }
        throw new InvalidDataException("The zip has no entry " + entryName + ".");
    }
}
