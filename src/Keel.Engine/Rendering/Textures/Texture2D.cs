using StbImageSharp;

namespace Keel.Engine;

/// <summary>
/// A picture held as pixels on the CPU: rows from the bottom up (pixel (0, 0) is the lower left, as
/// texture coordinate (0, 0)). Edits take effect on the GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel.");
        Width = width;
        Height = height;
        // No compressed formats here: the request is honoured with plain RGB.
        Format = format == TextureFormat.ETC_RGB4 ? TextureFormat.RGB24 : format;
        _pixels = new Color32[width * height];
    }

    public TextureFormat Format { get; }

    /// <summary>The pixels as uploaded, bottom row first. Edit in place and call <see cref="Apply"/>.</summary>
    public Color32[] Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) _pixels[y * Width + x] = Stored(color);
    }

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"{pixels.Length} pixels for a {Width}x{Height} texture.", nameof(pixels));
        for (var i = 0; i < pixels.Length; i++) _pixels[i] = Stored(pixels[i]);
    }

    /// <summary>Takes raw RGBA bytes, bottom row first, four per pixel; false (texture unchanged) when the length does not fit the size.</summary>
    public bool LoadRawTextureData(byte[] rgba)
    {
        if (rgba.Length != _pixels.Length * 4) return false;
        for (var i = 0; i < _pixels.Length; i++)
            _pixels[i] = Stored(new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]));
        return true;
    }

    /// <summary>Sends the pixels to the GPU on the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes a PNG or JPG into this texture, taking the picture's size. False (texture unchanged) when it does not decode.</summary>
    public bool LoadImage(byte[] data)
    {
        if (Decode(data) is not { } image) return false;
        Width = image.Width;
        Height = image.Height;
        _pixels = FlipRows(image.Data, image.Width, image.Height);
        Apply();
        return true;
    }

    /// <summary>A downloaded picture decoded into a texture of the given size, scaled to fit it; null when it does not decode.</summary>
    public static Texture2D? FromImage(byte[] data, int width, int height)
    {
        if (Decode(data) is not { } image) return null;
        var source = FlipRows(image.Data, image.Width, image.Height);
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            var sy = Math.Min(image.Height - 1, (int)((y + 0.5f) * image.Height / height));
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Min(image.Width - 1, (int)((x + 0.5f) * image.Width / width));
                texture._pixels[y * width + x] = source[sy * image.Width + sx];
            }
        }
        texture.Apply();
        return texture;
    }

    private static ImageResult? Decode(byte[] data)
    {
        try
        {
            return ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"The picture did not decode: {e.Message}");
            return null;
        }
    }

    /// <summary>Decoders give the top row first; textures keep the bottom row first.</summary>
    private static Color32[] FlipRows(byte[] rgba, int width, int height)
    {
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = row + x * 4;
                pixels[y * width + x] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        return pixels;
    }

    private Color32 Stored(Color32 c) => Format switch
    {
        TextureFormat.RGB24 => c with { A = 255 },
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.A),
        _ => c,
    };
}
