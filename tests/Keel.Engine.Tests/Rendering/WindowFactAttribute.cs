namespace Keel.Engine.Tests.Rendering;

/// <summary>A test that draws into a real window; without an X display it is skipped with a note on how to run it.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason)
            Skip = $"{reason} Run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
