using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The colliders of one engine in a bounding-volume hierarchy, which ray casts and controllers
/// search instead of every collider. The tree is rebuilt after colliders come or go and refitted
/// when one moves; poses are compared once per frame (or on <see cref="SyncTransforms"/>), and a
/// moving controller refits itself at once.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly EngineTime _clock;
    private readonly List<Collider> _colliders = new();
    private readonly BoundingVolumeHierarchy _tree = new();
    private readonly List<RaycastHit> _sortScratch = new();
    private Bounds[] _boxes = [];
    private bool _rebuild;
    private int _syncedFrame = -1;

    internal PhysicsWorld(EngineTime clock) => _clock = clock;

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    internal Collider this[int slot] => _colliders[slot];

    internal void Add(Collider collider)
    {
        if (collider.WorldSlot >= 0) return;
        collider.WorldSlot = _colliders.Count;
        _colliders.Add(collider);
        _rebuild = true;
    }

    internal void Remove(Collider collider)
    {
        var slot = collider.WorldSlot;
        if (slot < 0 || slot >= _colliders.Count || _colliders[slot] != collider) return;
        var last = _colliders.Count - 1;
        _colliders[slot] = _colliders[last];
        _colliders[slot].WorldSlot = slot;
        _colliders.RemoveAt(last);
        collider.WorldSlot = -1;
        _rebuild = true;
    }

    internal void Moved(Collider collider)
    {
        if (_rebuild || collider.WorldSlot < 0) return;
        var pose = collider.Transform.LocalToWorldMatrix;
        collider.PoseSeen = pose;
        _tree.Refit(collider.WorldSlot, collider.ComputeWorldBounds(pose));
    }

    /// <summary>Takes in every collider whose object moved since the world last looked.</summary>
    public void SyncTransforms()
    {
        _syncedFrame = _clock.FrameCount;
        if (_rebuild) return;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.Transform.LocalToWorldMatrix != collider.PoseSeen) Moved(collider);
        }
    }

    private void Prepare()
    {
        if (_syncedFrame != _clock.FrameCount) SyncTransforms();
        if (!_rebuild) return;
        _rebuild = false;
        if (_boxes.Length < _colliders.Count) _boxes = new Bounds[Math.Max(_colliders.Count, _boxes.Length * 2)];
        for (var i = 0; i < _colliders.Count; i++)
        {
            var pose = _colliders[i].Transform.LocalToWorldMatrix;
            _colliders[i].PoseSeen = pose;
            _boxes[i] = _colliders[i].ComputeWorldBounds(pose);
        }
        _tree.Build(_boxes.AsSpan(0, _colliders.Count));
    }

    /// <summary>The nearest hit along a ray with a unit direction, among colliders on the mask's layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        Prepare();
        var visitor = new NearestVisitor(this, origin, direction, layerMask, hitTriggers);
        _tree.Raycast(origin, direction, maxDistance, ref visitor);
        hit = visitor.Hit;
        return visitor.Found;
    }

    /// <summary>Every hit along a ray into <paramref name="results"/> (cleared first), nearest first; the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        Prepare();
        results.Clear();
        var visitor = new AllVisitor(this, origin, direction, layerMask, hitTriggers, results);
        _tree.Raycast(origin, direction, maxDistance, ref visitor);
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, bool)"/> into an array; the count written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        RaycastAll(origin, direction, _sortScratch, maxDistance, layerMask, hitTriggers);
        var count = Math.Min(results.Length, _sortScratch.Count);
        for (var i = 0; i < count; i++) results[i] = _sortScratch[i];
        return count;
    }

    internal void Overlap<T>(in Bounds box, ref T visitor) where T : struct, IOverlapVisitor
    {
        Prepare();
        _tree.Overlap(box, ref visitor);
    }

    private static bool Takes(Collider collider, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << collider.Layer)) != 0 && (hitTriggers || !collider.IsTrigger);

    private struct NearestVisitor(PhysicsWorld world, Vector3 origin, Vector3 direction, int layerMask, bool hitTriggers) : IRayVisitor
    {
        public RaycastHit Hit;
        public bool Found;

        public float Visit(int item, float maxDistance)
        {
            var collider = world._colliders[item];
            if (!Takes(collider, layerMask, hitTriggers)) return maxDistance;
            if (!collider.RaycastShape(origin, direction, maxDistance, out var hit)) return maxDistance;
            hit.Collider = collider;
            Hit = hit;
            Found = true;
            return hit.Distance;
        }
    }

    private readonly struct AllVisitor(PhysicsWorld world, Vector3 origin, Vector3 direction, int layerMask, bool hitTriggers, List<RaycastHit> results) : IRayVisitor
    {
        public float Visit(int item, float maxDistance)
        {
            var collider = world._colliders[item];
            if (!Takes(collider, layerMask, hitTriggers)) return maxDistance;
            if (!collider.RaycastShape(origin, direction, maxDistance, out var hit)) return maxDistance;
            hit.Collider = collider;
            results.Add(hit);
            return maxDistance;
        }
    }

    /// <summary>Insertion sort: hit lists are short, and List.Sort with a comparer makes a delegate per call.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > hit.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = hit;
        }
    }
}
