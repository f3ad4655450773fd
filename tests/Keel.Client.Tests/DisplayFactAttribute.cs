using Keel.Engine;

namespace Keel.Client.Tests;

/// <summary>A test that needs an X display; without one it is skipped with a note on how to run it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason)
            Skip = $"{reason} Run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
