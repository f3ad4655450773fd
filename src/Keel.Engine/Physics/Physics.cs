using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Ray and line casts against the current engine's colliders. A layer mask has one bit per layer
/// (<see cref="Layers.GetMask"/>; <see cref="Layers.AllMask"/> for all). Triggers are not hit
/// unless asked for, and a ray that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => Engine.Current.Physics;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f)) return false;
        return World.Raycast(origin, direction / length, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, hitTriggers);

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        results.Clear();
        var length = ray.Direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f)) return 0;
        return World.RaycastAll(ray.Origin, ray.Direction / length, results, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>Every hit along the ray, nearest first, into a caller's array; the count written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        var length = ray.Direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f)) return 0;
        return World.RaycastNonAlloc(ray.Origin, ray.Direction / length, results, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>Makes queries see objects moved earlier in this frame (each frame's first query does it by itself).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
