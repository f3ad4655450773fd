namespace Keel.Engine;

/// <summary>What a character controller's move ran into. Walkable ground the controller stands on is not a collision.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>A wall, an obstacle higher than the step offset, or a slope steeper than the slope limit.</summary>
    Sides = 1,
    /// <summary>Something above the capsule stopped an upward move.</summary>
    Above = 2,
    /// <summary>The move's own downward part was stopped by the ground.</summary>
    Below = 4,
}
