/*
 * Answers bounds, ray and closest-point queries for a sphere, all in world space. Each query
 * derives the world centre and WorldRadius afresh from the object's transform, so no world-space
 * values are stored; the property setters report shape changes through ShapeChanged.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>A sphere about <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
[ScriptVisible]
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    [ScriptVisible]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    [ScriptVisible]
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private float WorldRadius
    {
        get
        {
            // Absolute values keep the radius from turning negative on mirrored objects: radius
            // 0.5 under scale (1, -3, 2) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform(_center, localToWorld);
        var r = WorldRadius;
        return new Bounds(centre - new Vector3(r), centre + new Vector3(r));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var centre = Transform.TransformPoint(_center);
        // RaySphere knows no distance limit, so it is applied here; a hit at exactly maxDistance
        // counts.
        if (!ShapeMath.RaySphere(origin, direction, centre, WorldRadius, out var t) || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = Vector3.Normalize(hit.Point - centre);
        // The default 0 would name a real triangle, so -1 marks a hit without one.
        hit.TriangleIndex = -1;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var centre = Transform.TransformPoint(_center);
        var offset = point - centre;
        var r = WorldRadius;
        // A point inside or on the sphere is its own answer. This also keeps a zero offset, at the
        // very centre, away from Normalize.
        return offset.LengthSquared() <= r * r ? point : centre + Vector3.Normalize(offset) * r;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("center", _center);
        writer.Write("radius", _radius);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        _center = reader.ReadVector3("center", Vector3.Zero);
        _radius = reader.ReadFloat("radius", 0.5f);
    }
}
