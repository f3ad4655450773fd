namespace Keel.Engine;

/// <summary>How the window driver opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Keel";

    /// <summary>Stop after this many frames; null runs until the window closes or the application quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file to write from the last frame (the one numbered <see cref="Frames"/>) before it is shown.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames per second the window keeps to, whatever the application asks for (0 = uncapped);
    /// null follows <see cref="EngineApplication.TargetFrameRate"/>.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>A .ttf font for the overlay; null uses the built-in Latin font.</summary>
    public byte[]? FontData { get; init; }
}
