using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A shape that ray casts and character controllers meet. It takes part while it is enabled and
/// its object is active; its layer is its object's layer. A trigger is met by no ray cast and
/// stops no controller: it only hears controllers coming in and going out.
/// </summary>
[ScriptVisible]
public abstract class Collider : Component, IStateSerializable
{
    internal int WorldSlot = -1;
    internal Matrix4x4 PoseSeen;
    private Matrix4x4 _inversePose = new();
    private Matrix4x4 _inverse = Matrix4x4.Identity;

    [ScriptVisible]
    public bool IsTrigger { get; set; }

    [ScriptVisible]
    public int Layer => GameObject.Layer;

    /// <summary>The tag of the collider's object, which trigger receivers go by.</summary>
    [ScriptVisible]
    public string Tag => GameObject.Tag;

    /// <summary>World to local space, inverted again only when the object has moved.</summary>
    internal Matrix4x4 WorldToLocal
    {
        get
        {
            var pose = Transform.LocalToWorldMatrix;
            if (pose == _inversePose) return _inverse;
            _inversePose = pose;
            _inverse = Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
            return _inverse;
        }
    }

    /// <summary>The shape's box in world space at the object's current pose.</summary>
    public Bounds WorldBounds => ComputeWorldBounds(Transform.LocalToWorldMatrix);

    /// <summary>This collider alone against a ray; false when it is off or the ray starts inside it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled) return false;
        if (!RaycastShape(ray.Origin, Vector3.Normalize(ray.Direction), maxDistance, out hit)) return false;
        hit.Collider = this;
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal abstract Bounds ComputeWorldBounds(in Matrix4x4 localToWorld);

    /// <summary>Which way a point inside the shape leaves it soonest.</summary>
    internal virtual Vector3 InsideNormal(Vector3 point)
    {
        var offset = point - WorldBounds.Center;
        return offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitY;
    }

    /// <summary>How far a controller's capsule segment is from the shape (0 when it reaches inside).</summary>
    internal virtual float DistanceTo(in CapsuleShape capsule) => CapsuleContacts.Closest(capsule, this, out _, out _);

    /// <summary>Pushes a controller's capsule out of this shape and notes the contacts.</summary>
    internal virtual void PushOut(ref CapsuleShape capsule, ref CapsuleContacts contacts) => contacts.PushOut(ref capsule, this);

    /// <summary>The shape against a ray with a unit direction. Fills all of the hit but the collider.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    protected internal override void OnEnable() => Engine.Current.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Current.Physics.Remove(this);

    /// <summary>Call after a change of size or centre, so that queries see the new shape at once.</summary>
    protected void ShapeChanged()
    {
        if (WorldSlot >= 0 && Engine.HasCurrent) Engine.Current.Physics.Moved(this);
    }

    protected internal override void OnCopied(CloneMap map) => WorldSlot = -1;

    public virtual void WriteState(StateWriter writer) => writer.Write("trigger", IsTrigger);

    public virtual void ReadState(StateReader reader) => IsTrigger = reader.ReadBool("trigger");
}
