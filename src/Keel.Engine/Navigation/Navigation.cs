using System.Numerics;

namespace Keel.Engine;

/// <summary>Path queries on the current engine's navigation mesh (<see cref="Engine.NavMesh"/>); without one every query fails.</summary>
public static class Navigation
{
    /// <summary>A path over the areas the mask admits (bit i admits area i, see <see cref="NavMeshAreas"/>); false leaves an invalid, empty path.</summary>
    public static bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        var mesh = Engine.Current.NavMesh;
        if (mesh is not null) return mesh.CalculatePath(start, end, areaMask, path);
        path.ClearCorners();
        return false;
    }

    public static bool FindNearestPoint(Vector3 point, int areaMask, out Vector3 nearest, float maxDistance = float.PositiveInfinity)
    {
        nearest = point;
        var mesh = Engine.Current.NavMesh;
        return mesh is not null && mesh.FindNearestPoint(point, areaMask, out nearest, out _, maxDistance);
    }
}
