using System.Buffers.Binary;

namespace Keel.Engine;

/// <summary>
/// A texture as the bundle stores it: its size, its pixel format and the encoded image (PNG).
/// Uploading is the renderer's business; this is the data it uploads from.
/// </summary>
public sealed class TextureAsset(string name, int width, int height, string format, byte[] encoded)
{
    public const string Png = "PNG";

    /// <summary>The 4-bit compressed RGB format of phone builds.</summary>
    public const string Etc1Rgb4 = "ETC_RGB4";

    public string Name { get; set; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public string Format { get; } = format;

    public bool MipMaps { get; init; }

    public byte[] Encoded { get; } = encoded;

    /// <summary>A PNG texture; its size comes from the image header. Null when the bytes are not a PNG.</summary>
    public static TextureAsset? FromPng(string name, byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature)) return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        return new TextureAsset(name, width, height, Png, png);
    }

    public override string ToString() => Name;
}
