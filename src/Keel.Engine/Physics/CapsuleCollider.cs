/*
 * Keeps a capsule's local measures and answers each query by building a world-space CapsuleShape
 * from them, which does the geometry. The property setters report changes through ShapeChanged;
 * ReadState fills the fields without it.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>A capsule about <see cref="Center"/> along <see cref="Direction"/> (0 x, 1 y, 2 z); <see cref="Height"/> includes both caps.</summary>
[ScriptVisible]
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    [ScriptVisible]
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    [ScriptVisible]
    public int Direction
    {
        get => _direction;
        // CapsuleShape.FromLocal uses this number to index vector components, so it must stay
        // within 0 to 2: 5 becomes 2 and -1 becomes 0.
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    /// <summary>
    /// Built anew from the Transform on every read, so it follows the object without any cache to
    /// refresh.
    /// </summary>
    internal CapsuleShape Shape => CapsuleShape.FromLocal(Transform, _center, _height, _radius, _direction);

    /// <summary>
    /// The box comes from the Transform's current pose; the matrix passed in has no effect.
    /// </summary>
    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) => Shape.Bounds;

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Shape.Raycast(origin, direction, maxDistance, out hit);

    public override Vector3 ClosestPoint(Vector3 point) => Shape.ClosestPoint(point);

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("center", _center);
        writer.Write("radius", _radius);
        writer.Write("height", _height);
        writer.Write("direction", _direction);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        _center = reader.ReadVector3("center", Vector3.Zero);
        _radius = reader.ReadFloat("radius", 0.5f);
        _height = reader.ReadFloat("height", 2f);
        // Clamped here too, because the field is set without going through the property.
        _direction = Math.Clamp(reader.ReadInt("direction", 1), 0, 2);
    }
}
