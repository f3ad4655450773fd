/*
 * Captures the whole screen to a file with an X tool, then decodes that file into memory for pixel
 * lookups.
 */
using StbImageSharp;

namespace Keel.Client.Tests;

/// <summary>What a private screen shows, captured with imagemagick's "import" and read as RGB pixels.</summary>
internal sealed class ScreenPicture(ImageResult image)
{
    public static ScreenPicture Take(PrivateScreen screen, string path)
    {
        Assert.True(screen.Tool("import", "-window", "root", path), "the screen could not be captured");
        return new ScreenPicture(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        // Rows run from the top, three bytes a pixel: at width 1280, pixel (2, 1) starts at byte
        // 3846.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
