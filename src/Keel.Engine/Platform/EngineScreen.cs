namespace Keel.Engine;

/// <summary>The size of the screen (the window) in pixels; the window driver keeps it current.</summary>
public sealed partial class EngineScreen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
