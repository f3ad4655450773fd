using System.Runtime.InteropServices;

namespace Keel.Engine;

/// <summary>
/// Asks the X server itself whether a window can open, because Raylib crashes the process
/// (it cannot be caught) when the display is missing or does not answer.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Why no window can open on this machine, or null when one can.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "There is no X display (DISPLAY is not set).";
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return $"The X display \"{name}\" does not answer.";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"The X11 client library ({Library}) is not installed.";
        }
    }
}
