using Keel.Engine;

namespace Keel.Client.Tests;

/// <summary>A test that needs an X display; without one it is skipped with a note on how to run it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = NoDisplay();

    /// <summary>Why no window can open here, with how to run the tests; null when one can.</summary>
    internal static string? NoDisplay() =>
        RaylibWindowDriver.WhyNoWindow() is { } reason ? $"{reason} Run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"." : null;
}
