namespace Keel.Engine.Tests.Rendering;

/// <summary>A test that draws into a real window; without an X display it is skipped with a note on how to run it.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Asked once: asking again while the test window's thread talks to the X server can fail spuriously.
    private static readonly Lazy<string?> WhyNoWindow = new(RaylibWindowDriver.WhyNoWindow);

    public WindowFactAttribute()
    {
        if (WhyNoWindow.Value is { } reason)
            Skip = $"{reason} Run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
