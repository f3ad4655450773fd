using System.Numerics;

namespace Keel.Engine;

/// <summary>What pushing a controller's capsule out of the colliders around it met, sorted by the contact normals.</summary>
internal struct CapsuleContacts
{
    public float CosSlopeLimit;
    public float StepTop;
    public bool Pushed;
    public bool Ground;
    public bool Above;
    public bool LowSide;
    public bool TallSide;

    public readonly bool Side => LowSide || TallSide;

    public void Add(Vector3 normal, Vector3 point)
    {
        Pushed = true;
        if (normal.Y >= CosSlopeLimit) Ground = true;
        else if (normal.Y <= -0.5f) Above = true;
        else if (point.Y <= StepTop) LowSide = true;
        else TallSide = true;
    }

    /// <summary>
    /// Pushes the capsule out of a convex shape along the line between the closest points, found
    /// by projecting back and forth between the segment and the shape.
    /// </summary>
    public void PushOut(ref CapsuleShape capsule, Collider shape)
    {
        Closest(capsule, shape, out var p, out var q);
        Push(ref capsule, p, q, shape, Vector3.UnitY);
    }

    /// <summary>The closest points of the capsule's segment (p) and a convex shape (q), and their distance.</summary>
    public static float Closest(in CapsuleShape capsule, Collider shape, out Vector3 p, out Vector3 q)
    {
        p = (capsule.A + capsule.B) * 0.5f;
        q = p;
        for (var i = 0; i < 4; i++)
        {
            q = shape.ClosestPoint(p);
            p = ShapeMath.ClosestOnSegment(capsule.A, capsule.B, q);
        }
        q = shape.ClosestPoint(p);
        return Vector3.Distance(p, q);
    }

    /// <summary>The closest points of the capsule's segment (p) and a triangle (q), and their distance.</summary>
    public static float Closest(in CapsuleShape capsule, Vector3 a, Vector3 b, Vector3 c, out Vector3 p, out Vector3 q)
    {
        p = (capsule.A + capsule.B) * 0.5f;
        q = p;
        for (var i = 0; i < 4; i++)
        {
            q = ShapeMath.ClosestOnTriangle(p, a, b, c);
            p = ShapeMath.ClosestOnSegment(capsule.A, capsule.B, q);
        }
        q = ShapeMath.ClosestOnTriangle(p, a, b, c);
        return Vector3.Distance(p, q);
    }

    /// <summary>Pushes the capsule off a triangle (world corners); a segment through it goes out along its face normal.</summary>
    public void PushOut(ref CapsuleShape capsule, Vector3 a, Vector3 b, Vector3 c)
    {
        Closest(capsule, a, b, c, out var p, out var q);
        var face = Mesh.FaceNormal(a, b, c);
        Push(ref capsule, p, q, null, face.LengthSquared() > 0f ? Vector3.Normalize(face) : Vector3.UnitY);
    }

    /// <summary>Pushes off the closest pair p (on the segment), q (on the shape); a segment inside leaves by the shape's way out, else by the face normal.</summary>
    private void Push(ref CapsuleShape capsule, Vector3 p, Vector3 q, Collider? shape, Vector3 faceNormal)
    {
        var offset = p - q;
        var distance = offset.Length();
        if (distance >= capsule.Radius) return;
        Vector3 normal;
        float depth;
        if (distance > 1e-5f)
        {
            normal = offset / distance;
            depth = capsule.Radius - distance;
            if (normal.Y >= CosSlopeLimit)
            {
                // Walkable ground lifts the capsule straight up, so standing on a slope or a step edge does not slide it back.
                var across = offset.X * offset.X + offset.Z * offset.Z;
                capsule.Move(new Vector3(0f, MathF.Sqrt(capsule.Radius * capsule.Radius - across) - offset.Y, 0f));
                Add(normal, q);
                return;
            }
        }
        else
        {
            // The segment reached the shape itself: leave by the way the shape says is nearest.
            normal = shape?.InsideNormal(p) ?? faceNormal;
            depth = capsule.Radius;
        }
        capsule.Move(normal * depth);
        Add(normal, q);
    }
}
