using System.Numerics;

namespace Keel.Engine;

/// <summary>A capsule in world space: the segment between its two sphere centres and its radius.</summary>
internal struct CapsuleShape
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    /// <summary>
    /// The world capsule of a local one along an axis (0 x, 1 y, 2 z): the height scales with that
    /// axis, the radius with the larger of the other two; a height below two radii is a sphere.
    /// </summary>
    public static CapsuleShape FromLocal(Transform transform, Vector3 center, float height, float radius, int direction)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var axisScale = scale[direction];
        var radiusScale = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var r = radius * radiusScale;
        var half = MathF.Max(height * axisScale * 0.5f - r, 0f);
        var axis = Vector3.Zero;
        axis[direction] = 1f;
        var centre = transform.TransformPoint(center);
        var worldAxis = transform.TransformDirection(axis);
        return new CapsuleShape { A = centre - worldAxis * half, B = centre + worldAxis * half, Radius = r };
    }

    public readonly Bounds Bounds
    {
        get
        {
            var box = new Bounds(Vector3.Min(A, B), Vector3.Max(A, B));
            return box.Expanded(Radius);
        }
    }

    public void Move(Vector3 delta)
    {
        A += delta;
        B += delta;
    }

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var axis = ShapeMath.ClosestOnSegment(A, B, point);
        var offset = point - axis;
        return offset.LengthSquared() <= Radius * Radius ? point : axis + Vector3.Normalize(offset) * Radius;
    }

    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ShapeMath.RayCapsule(origin, direction, A, B, Radius, out var t, out var normal) || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = normal;
        hit.TriangleIndex = -1;
        return true;
    }
}
