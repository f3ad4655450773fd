using System.Globalization;
using System.Text.RegularExpressions;
using Keel.Client.Tests;
using Keel.DevServer.Cdn;
using StbImageSharp;

namespace Keel.EndToEnd.Tests;

/// <summary>
/// The loading view during a real download: the client in its window on a fresh folder, one
/// update package made large and served slowly by the dev CDN, the screen captured from the X
/// server while the bar is on its way.
/// </summary>
public sealed partial class LoadingViewTests
{
    // The bar: 1000 design pixels wide, 300 below the centre of a 1280 × 720 window at the screen's top left.
    private const int BarLeft = 140, BarWidth = 1000, BarY = 360 + 300;

    [GeneratedRegex(@"Game files downloading \[(\d+)/(\d+)\] \(([\d.]+)/([\d.]+)M\)")]
    private static partial Regex ProgressTip();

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
        Match? tip = null;
        Assert.True(client.WaitUntil(() => client.Lines.Any(line =>
        {
            var m = ProgressTip().Match(line);
            if (!m.Success) return false;
            var share = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) / double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            if (share is < 0.3 or > 0.6) return false;
            tip = m;
            return true;
        })), "no progress tip came:\n" + client.Log);
        // The tip is logged while its frame is built; give that frame time to reach the screen.
        Thread.Sleep(400);
        Assert.True(screen.Tool("import", "-window", "root", shot), "the screen could not be captured");
        // KEEL_SHOTS=<folder> keeps the capture, for looking at a failing run.
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(shot, Path.Combine(keep, "loading.png"), overwrite: true);
        Assert.Equal("3", tip!.Groups[2].Value);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (int R, int G, int B) At(int x, int y)
        {
            var i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        var filled = 0;
        for (var x = BarLeft + 4; x < BarLeft + BarWidth - 4; x++)
        {
            var c = At(x, BarY);
            if (c.B > 180 && c.G > 120 && c.R < 170) filled = x - BarLeft;
        }
        var share = filled / (double)BarWidth;
        Assert.True(share is >= 0.1 and <= 0.9, $"the bar is {share:P0} full at the tip \"{tip.Value}\"");
        // The tip above the bar is drawn: bright glyph pixels on the dark band.
        var ink = 0;
        for (var x = 200; x < 1080; x++)
            if (At(x, 360 + 250) is var c && c.R > 170 && c.G > 170) ink++;
        Assert.True(ink > 20, $"no tip text drawn ({ink} bright pixels)");
    }
}
