/*
 * Moves a capsule in short steps and, after each one, pushes it out of the solid colliders it
 * overlaps. Move drives it all: Resolve does the pushing and sorts the contacts, a blocked step
 * may be retried from higher up, and a last probe looks for ground below. Only then are the
 * Transform, the published results and the physics world updated, and UpdateTriggers compares the
 * volumes now touched with those remembered from the last move. Gather refills one shared list for
 * both solids and triggers, so its contents last only until the next call.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// An upright capsule that moves by <see cref="Move"/>: it slides along the colliders it meets,
/// climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and
/// follows walkable ground down by up to the step offset. Walkable ground is not a collision, so a
/// move over flat ground reports <see cref="CollisionFlags.None"/>. Moving raises the trigger
/// notices of the trigger volumes it enters, stays in and leaves.
/// </summary>
[ScriptVisible]
public sealed class CharacterController : Collider
{
    /// <summary>
    /// Upper limit on pushes per Resolve; a capsule squeezed between opposing walls may never come
    /// free, and the loop has to end.
    /// </summary>
    private const int PushRounds = 12;

    private Vector3 _center = new(0f, 1f, 0f);
    private float _height = 2f;
    private float _radius = 0.5f;
    /// <summary>
    /// Scratch list that each Gather clears and refills.
    /// </summary>
    private List<Collider> _nearby = new();
    /// <summary>
    /// The volumes touched at the end of the last move, against which Enter, Stay and Exit are
    /// decided.
    /// </summary>
    private List<Collider> _triggers = new();
    private List<Collider> _touching = new();

    [ScriptVisible]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    [ScriptVisible]
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    [ScriptVisible]
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Also sets how far down ground is followed; at 0 both climbing and following are off.
    /// </summary>
    [ScriptVisible]
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest walkable slope in degrees.</summary>
    [ScriptVisible]
    public float SlopeLimit { get; set; } = 45f;

    [ScriptVisible]
    public bool IsGrounded { get; private set; }

    /// <summary>The flags of the last move.</summary>
    [ScriptVisible]
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>
    /// Taken from the distance really covered, pushes and climbs included, not from the motion
    /// asked for.
    /// </summary>
    [ScriptVisible]
    public Vector3 Velocity { get; private set; }

    internal CapsuleShape Shape => CapsuleShape.FromLocal(Transform, _center, _height, _radius, 1);

    /// <summary>Moves by <paramref name="motion"/> as far as the colliders let it, and answers what it ran into.</summary>
    [ScriptVisible]
    public CollisionFlags Move(Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var grounded = false;
        var start = Shape;
        var capsule = start;
        // Written as a negation so that a NaN radius is turned away along with zero, which the
        // step count divides by. Returning here leaves the results of the previous move in place.
        if (!IsActiveAndEnabled || !(capsule.Radius > 0f)) return CollisionFlags.None;

        // Steps of half a radius keep the capsule from passing through thin walls.
        var steps = (int)Math.Clamp(MathF.Ceiling(motion.Length() / (capsule.Radius * 0.5f)), 1f, 512f);
        // With radius 0.5 a motion of 2 is cut into 8 steps of 0.25. Zero motion still makes one
        // step, so overlaps are resolved while standing still; past 512 steps each one grows
        // longer.
        var delta = motion / steps;
        var climbs = StepOffset > 0f && (delta.X != 0f || delta.Z != 0f);
        for (var i = 0; i < steps; i++)
        {
            var before = capsule;
            capsule.Move(delta);
            var contacts = Resolve(ref capsule);
            // Only low obstacles were met, so the step is tried again from where it began, raised
            // by the step offset. The raised result counts only if it meets no side and no
            // ceiling; otherwise the blocked result stands.
            if (contacts.LowSide && !contacts.TallSide && climbs)
            {
                var raised = before;
                raised.Move(delta + Vector3.UnitY * StepOffset);
                var over = Resolve(ref raised);
                if (!over.Side && !over.Above)
                {
                    capsule = raised;
                    contacts = over;
                }
            }
            if (contacts.Side) flags |= CollisionFlags.Sides;
            if (contacts.Above) flags |= CollisionFlags.Above;
            if (contacts.Ground)
            {
                grounded = true;
                if (delta.Y < 0f) flags |= CollisionFlags.Below;
            }
        }
        // An upward move skips this, or a jump would be pulled straight back to the floor.
        if (motion.Y <= 0f && StepOffset > 0f)
        {
            // Follow walkable ground down a slope or a step; in the air the capsule stays where it went.
            var probe = capsule;
            // Resolve lifts the lowered probe back onto walkable ground, which also settles a
            // capsule raised too far by a climb: 0.3 up for a 0.1 step comes down again.
            probe.Move(-Vector3.UnitY * (StepOffset + 0.01f));
            var below = Resolve(ref probe);
            if (below.Ground && !below.Side)
            {
                capsule = probe;
                grounded = true;
            }
        }
        // Move shifts both segment ends alike, so the travel of one end is that of the whole
        // capsule.
        var moved = capsule.A - start.A;
        Transform.Position += moved;
        Velocity = Time.DeltaTime > 0f ? moved / Time.DeltaTime : Vector3.Zero;
        IsGrounded = grounded;
        CollisionFlags = flags;
        Engine.Current.Physics.Moved(this);
        // Comes last, so that receivers reading the position, velocity or flags see this move's
        // values.
        UpdateTriggers(capsule);
        return flags;
    }

    private CapsuleContacts Resolve(ref CapsuleShape capsule)
    {
        // The small slack keeps a slope exactly at the limit walkable: 45 degrees asks for a
        // normal y of about 0.7070. StepTop is measured from the capsule's foot on entry and stays
        // put while pushes move the capsule.
        var contacts = new CapsuleContacts
        {
            CosSlopeLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f) - 1e-4f,
            StepTop = MathF.Min(capsule.A.Y, capsule.B.Y) - capsule.Radius + StepOffset,
        };
        // Gathered once for all rounds, with a margin of one more radius for colliders that pushes
        // may bring into reach.
        Gather(capsule.Bounds.Expanded(capsule.Radius), solid: true);
        // The deepest collider first, again and again: the next collider of a floor made of
        // several then does not push the capsule sideways off its edge.
        for (var round = 0; round < PushRounds; round++)
        {
            var deepest = -1;
            // Starting at the radius leaves out colliders that are merely touched or farther off;
            // when none is nearer, the capsule is free.
            var least = capsule.Radius;
            for (var i = 0; i < _nearby.Count; i++)
            {
                var distance = _nearby[i].DistanceTo(capsule);
                if (distance < least)
                {
                    least = distance;
                    deepest = i;
                }
            }
            if (deepest < 0) break;
            _nearby[deepest].PushOut(ref capsule, ref contacts);
        }
        return contacts;
    }

    private void Gather(in Bounds box, bool solid)
    {
        _nearby.Clear();
        var visitor = new GatherVisitor(Engine.Current.Physics, this, _nearby, solid);
        Engine.Current.Physics.Overlap(box, ref visitor);
    }

    private void UpdateTriggers(in CapsuleShape capsule)
    {
        Gather(capsule.Bounds, solid: false);
        _touching.Clear();
        for (var i = 0; i < _nearby.Count; i++)
        {
            var trigger = _nearby[i];
            // Projects back and forth between segment and volume to near the closest pair, since
            // overlapping boxes alone do not prove contact.
            var p = (capsule.A + capsule.B) * 0.5f;
            for (var k = 0; k < 4; k++) p = ShapeMath.ClosestOnSegment(capsule.A, capsule.B, trigger.ClosestPoint(p));
            if (Vector3.DistanceSquared(p, trigger.ClosestPoint(p)) <= capsule.Radius * capsule.Radius) _touching.Add(trigger);
        }
        // Exits go out before enters and stays.
        for (var i = 0; i < _triggers.Count; i++)
            if (!_touching.Contains(_triggers[i])) Notify(_triggers[i], TriggerNotice.Exit);
        for (var i = 0; i < _touching.Count; i++)
            Notify(_touching[i], _triggers.Contains(_touching[i]) ? TriggerNotice.Stay : TriggerNotice.Enter);
        (_triggers, _touching) = (_touching, _triggers);
    }

    private enum TriggerNotice { Enter, Stay, Exit }

    /// <summary>
    /// Both sides hear of it: the volume's object is given the controller, and the controller's
    /// object the volume.
    /// </summary>
    private void Notify(Collider trigger, TriggerNotice notice)
    {
        Deliver(trigger.GameObject, this, notice);
        Deliver(GameObject, trigger, notice);
    }

    private static void Deliver(GameObject target, Collider other, TriggerNotice notice)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerReceiver receiver || !components[i].IsActiveAndEnabled) continue;
            // Caught per receiver, so one that throws does not keep the rest from being told.
            try
            {
                switch (notice)
                {
                    case TriggerNotice.Enter: receiver.OnTriggerEnter(other); break;
                    case TriggerNotice.Stay: receiver.OnTriggerStay(other); break;
                    default: receiver.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Leaving by being switched off still tells the volumes it was in.
        for (var i = 0; i < _triggers.Count; i++)
            if (_triggers[i].IsAlive) Notify(_triggers[i], TriggerNotice.Exit);
        _triggers.Clear();
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) => Shape.Bounds;

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Shape.Raycast(origin, direction, maxDistance, out hit);

    public override Vector3 ClosestPoint(Vector3 point) => Shape.ClosestPoint(point);

    /// <summary>
    /// Gives the copy empty lists of its own, so its first move reports Enter for whatever volumes
    /// it stands in.
    /// </summary>
    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _nearby = new List<Collider>();
        _triggers = new List<Collider>();
        _touching = new List<Collider>();
    }

    /// <summary>
    /// Saves the settings only; grounding, velocity, flags and touched volumes come from moving.
    /// </summary>
    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("center", _center);
        writer.Write("height", _height);
        writer.Write("radius", _radius);
        writer.Write("stepOffset", StepOffset);
        writer.Write("slopeLimit", SlopeLimit);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        _center = reader.ReadVector3("center", new Vector3(0f, 1f, 0f));
        _height = reader.ReadFloat("height", 2f);
        _radius = reader.ReadFloat("radius", 0.5f);
        StepOffset = reader.ReadFloat("stepOffset", 0.3f);
        SlopeLimit = reader.ReadFloat("slopeLimit", 45f);
    }

    private readonly struct GatherVisitor(PhysicsWorld world, CharacterController self, List<Collider> found, bool solid) : IOverlapVisitor
    {
        public void Visit(int item)
        {
            var collider = world[item];
            // Skips the controller itself and the unwanted kind: with solid true triggers are
            // dropped, with false everything else is.
            if (collider == self || collider.IsTrigger == solid) return;
            found.Add(collider);
        }
    }
}
