using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The ground: a triangle mesh (its triangles' fronts face outwards) searched through a
/// bounding-volume hierarchy. The mesh is <see cref="SharedMesh"/>, else the mesh of a sibling
/// <see cref="MeshFilter"/>, else the one made from <see cref="HeightField"/>.
/// </summary>
[ScriptVisible]
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private TriangleTree? _tree;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _tree = null; ShapeChanged(); }
    }

    /// <summary>The terrain description the mesh is made from when the collider is loaded from data.</summary>
    public HeightField? HeightField { get; set; }

    internal TriangleTree? Tree
    {
        get
        {
            _mesh ??= GameObject.GetComponent<MeshFilter>()?.SharedMesh ?? HeightField?.BuildMesh();
            if (_mesh is null) return null;
            if (_tree is null || _tree.Mesh != _mesh || _tree.Version != _mesh.Version) _tree = new TriangleTree(_mesh);
            return _tree;
        }
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var tree = Tree;
        if (tree is null || tree.TriangleCount == 0) return new Bounds(localToWorld.Translation, localToWorld.Translation);
        return ShapeMath.TransformBounds(localToWorld, tree.LocalBounds.Min, tree.LocalBounds.Max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = Tree;
        if (tree is null) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        if (!tree.Raycast(o, d, maxDistance, out var triangle, out var t, out var barycentric)) return false;
        tree.Corners(triangle, out var a, out var b, out var c);
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = ShapeMath.WorldNormal(toLocal, Mesh.FaceNormal(a, b, c));
        hit.TriangleIndex = triangle;
        hit.TextureCoord = tree.TextureCoord(triangle, barycentric);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var tree = Tree;
        if (tree is null) return point;
        var local = Transform.InverseTransformPoint(point);
        var best = local;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < tree.TriangleCount; i++)
        {
            tree.Corners(i, out var a, out var b, out var c);
            var q = ShapeMath.ClosestOnTriangle(local, a, b, c);
            var distance = Vector3.DistanceSquared(q, local);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = q;
            }
        }
        return Transform.TransformPoint(best);
    }

    internal override void PushOut(ref CapsuleShape capsule, ref CapsuleContacts contacts)
    {
        var tree = Tree;
        if (tree is null) return;
        var toWorld = Transform.LocalToWorldMatrix;
        var box = capsule.Bounds;
        var local = ShapeMath.TransformBounds(Transform.WorldToLocalMatrix, box.Min, box.Max);
        var visitor = new PushVisitor(tree);
        tree.Overlap(local, ref visitor);
        for (var i = 0; i < visitor.Count; i++)
        {
            tree.Corners(visitor.Triangles[i], out var a, out var b, out var c);
            contacts.PushOut(ref capsule, Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld));
        }
    }

    /// <summary>Collects the triangles near a capsule first, since pushing moves the capsule while the tree is walked.</summary>
    private struct PushVisitor(TriangleTree tree) : IOverlapVisitor
    {
        public int[] Triangles = tree.PushScratch;
        public int Count;

        public void Visit(int item)
        {
            if (Count == Triangles.Length) Array.Resize(ref tree.PushScratch, Count * 2);
            Triangles = tree.PushScratch;
            Triangles[Count++] = item;
        }
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        // The tree belongs to the mesh, which copies share; a fresh reference keeps their caches apart.
        _tree = null;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("heightField", HeightField);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        HeightField = reader.ReadRecord<HeightField>("heightField");
    }
}
