/*
 * Answers bounds, ray, nearest-point and way-out queries for a box by taking the query into the
 * object's local space, where the box is axis-aligned, and taking the answer back to world space.
 * The shared WorldToLocal matrix does the first half, so rotation and scale need no handling of
 * their own here. Changes through the properties go on to ShapeChanged, while ReadState sets the
 * fields directly.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>A box of <see cref="Size"/> about <see cref="Center"/> in the object's local space, turned and scaled with it.</summary>
[ScriptVisible]
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    [ScriptVisible]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    [ScriptVisible]
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) =>
        ShapeMath.TransformBounds(localToWorld, _center - _size * 0.5f, _center + _size * 0.5f);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = WorldToLocal;
        // The local ray keeps the world's parameter: a local point at t is the world point at t.
        var o = Vector3.Transform(origin, toLocal);
        // Left unnormalised on purpose: under a scale of 2 a unit direction becomes 0.5 long, and
        // the distances below stay in world units.
        var d = Vector3.TransformNormal(direction, toLocal);
        var min = _center - _size * 0.5f;
        var max = _center + _size * 0.5f;
        var inverse = Bounds.SafeInverse(d);
        var t1 = (min - o) * inverse;
        var t2 = (max - o) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(near.X, MathF.Max(near.Y, near.Z));
        var exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        // A negative entry means the ray starts inside the box or beyond it, and both count as a
        // miss.
        if (enter < 0f || enter > exit || enter > maxDistance) return false;
        // The ray enters through the slab it reaches last: near (2, 5, 1) picks y, and a falling
        // ray then gets the normal +y.
        var axis = near.X >= near.Y && near.X >= near.Z ? 0 : near.Y >= near.Z ? 1 : 2;
        var local = Vector3.Zero;
        local[axis] = d[axis] > 0f ? -1f : 1f;
        hit.Distance = enter;
        hit.Point = origin + direction * enter;
        hit.Normal = ShapeMath.WorldNormal(toLocal, local);
        hit.TriangleIndex = -1;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Transform(point, WorldToLocal);
        var half = _size * 0.5f;
        var clamped = Vector3.Clamp(local, _center - half, _center + half);
        // Handing back the point itself avoids rounding, so a point inside measures a distance of
        // exactly 0.
        return clamped == local ? point : Transform.TransformPoint(clamped);
    }

    internal override Vector3 InsideNormal(Vector3 point)
    {
        var local = Vector3.Transform(point, WorldToLocal) - _center;
        var half = _size * 0.5f;
        // Distance left to the nearer face on each axis, in local units: half (1, 1, 1) and local
        // (0.9, 0.2, 0) leave (0.1, 0.8, 1), so the way out is +x.
        var room = half - Vector3.Abs(local);
        var axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
        var normal = Vector3.Zero;
        normal[axis] = local[axis] >= 0f ? 1f : -1f;
        return ShapeMath.WorldNormal(WorldToLocal, normal);
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("center", _center);
        writer.Write("size", _size);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        _center = reader.ReadVector3("center", Vector3.Zero);
        _size = reader.ReadVector3("size", Vector3.One);
    }
}
