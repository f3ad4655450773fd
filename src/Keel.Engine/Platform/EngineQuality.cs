namespace Keel.Engine;

/// <summary>Quality level and vertical sync.</summary>
public sealed partial class EngineQuality
{
    /// <summary>0 off, 1 every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;
}
