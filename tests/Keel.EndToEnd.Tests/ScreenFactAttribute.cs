using Keel.Engine;

namespace Keel.EndToEnd.Tests;

/// <summary>A test that opens the client's window and captures the X screen: skipped without a display or ImageMagick's import.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason) Skip = $"{reason} Run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        else if (!HasTool("import") || !HasTool("Xvfb")) Skip = "ImageMagick's import and Xvfb are needed (apt-get install imagemagick xvfb).";
    }

    private static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, name)));
}
