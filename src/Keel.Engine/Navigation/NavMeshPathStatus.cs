namespace Keel.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the end point.</summary>
    PathComplete = 0,
    /// <summary>The end cannot be reached; the path goes to the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the mesh (or on no admitted area).</summary>
    PathInvalid = 2,
}
