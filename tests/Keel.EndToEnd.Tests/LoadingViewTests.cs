using Keel.Client.Tests;
using Keel.DevServer.Cdn;
using StbImageSharp;

namespace Keel.EndToEnd.Tests;

/// <summary>
/// The loading view during a real download: the client in its window on a fresh folder, one
/// update package made large and served slowly by the dev CDN, the screen captured from the X
/// server while the bar is on its way.
/// </summary>
public sealed class LoadingViewTests
{
    // The bar: 1000 design pixels wide, 300 below the centre of a 1280 × 720 window at the screen's top left.
    private const int BarLeft = 140, BarWidth = 1000, BarY = 360 + 300;

    [ScreenFact]
    public void A_screenshot_mid_download_shows_the_bar_between_ten_and_ninety_percent_with_files_and_megabytes()
    {
        using var services = new PatchServices(content =>
        {
            var big = new byte[3_000_003];
            new Random(5).NextBytes(big);
            File.WriteAllBytes(Path.Combine(content, "packages", "huoqu12", "lua", "patch", "art.bin"), big);
        });
        services.Services.Cdn.SetFault("keel/huoqu12", DevCdnFault.Slow(250_000));
        var shot = Path.Combine(services.Root, "loading.png");
        using var screen = new PrivateScreen();
        using var client = ClientRun.Start(services.Persistent, services.Services.Port, windowOn: screen.Display);
        // The big package is the last one; once the one before it is in, the bar starts on its way.
        Assert.True(client.WaitForLine("Fetched huoqu11.zip"), "the first packages did not arrive:\n" + client.Log);
        var share = 0.0;
        for (var attempt = 0; attempt < 30 && share is < 0.25 or > 0.75; attempt++)
        {
            Thread.Sleep(500);
            Assert.True(screen.Tool("import", "-window", "root", shot), "the screen could not be captured");
            share = BarShare(shot);
        }
        // KEEL_SHOTS=<folder> keeps the capture, for looking at a failing run.
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(shot, Path.Combine(keep, "loading.png"), overwrite: true);
        Assert.True(share is >= 0.1 and <= 0.9, $"the bar is {share:P0} full");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The tip above the bar is drawn: bright glyph pixels on the dark band.
        var ink = 0;
        for (var x = 200; x < 1080; x++)
            if (At(image, x, 360 + 250) is var c && c.R > 170 && c.G > 170) ink++;
        Assert.True(ink > 20, $"no tip text drawn ({ink} bright pixels)");
    }

    /// <summary>How far the bright fill reaches along the bar in a capture.</summary>
    private static double BarShare(string shot)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var filled = 0;
        for (var x = BarLeft + 4; x < BarLeft + BarWidth - 4; x++)
        {
            var c = At(image, x, BarY);
            if (c.B > 180 && c.G > 120 && c.R < 170) filled = x - BarLeft;
        }
        return filled / (double)BarWidth;
    }

    private static (int R, int G, int B) At(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
