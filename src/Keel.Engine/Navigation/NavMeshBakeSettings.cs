namespace Keel.Engine;

/// <summary>How a navigation mesh is baked: the walker's size and reach, the grid, and which layers are ground and which are in the way.</summary>
public sealed class NavMeshBakeSettings
{
    /// <summary>Side of one sample cell; polygon edges fall on this grid.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far the walker's middle keeps from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>The steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>The highest step between neighbouring cells that still links them.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>The longest side of a merged polygon, in cells; it keeps big polygons close to uneven ground.</summary>
    public int MaxPolygonCells { get; set; } = 16;

    /// <summary>Layers whose surfaces can be walked on.</summary>
    public int GroundMask { get; set; } = (1 << Layers.Map) | (1 << Layers.Scene);

    /// <summary>Layers whose colliders stand in the walker's way.</summary>
    public int ObstacleMask { get; set; } = (1 << Layers.Wall) | (1 << Layers.Scene);
}
