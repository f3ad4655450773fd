/*
 * Answers ray, closest-point and capsule queries against a triangle mesh. Each query starts at the
 * Tree getter, which finds the mesh and builds or renews its triangle tree, and falls back to a
 * harmless answer when there is no mesh. Rays, points and search boxes are taken into the mesh's
 * local space for the tree, while capsule tests bring the found triangles into world space.
 * Overlap searches gather triangle numbers in the tree's one scratch array, so a gathered list
 * holds only until the next overlap search on that tree.
 */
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

    /// <summary>
    /// Reads as null until a mesh is assigned or the Tree getter has found one. Setting it drops
    /// the tree, and setting null makes the next use of Tree look for a mesh again.
    /// </summary>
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
            // The mesh found here is kept, so the sibling filter and the height field are
            // consulted only while _mesh is null.
            _mesh ??= GameObject.GetComponent<MeshFilter>()?.SharedMesh ?? HeightField?.BuildMesh();
            if (_mesh is null) return null;
            // A tree fits one mesh at one version, so an edit that raises the mesh's Version
            // causes a rebuild on the next use.
            if (_tree is null || _tree.Mesh != _mesh || _tree.Version != _mesh.Version) _tree = new TriangleTree(_mesh);
            return _tree;
        }
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var tree = Tree;
        // Without triangles the tree's bounds are still the empty box, which has no meaningful
        // transform, so a zero-size box at the object's origin stands in.
        if (tree is null || tree.TriangleCount == 0) return new Bounds(localToWorld.Translation, localToWorld.Translation);
        return ShapeMath.TransformBounds(localToWorld, tree.LocalBounds.Min, tree.LocalBounds.Max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = Tree;
        if (tree is null) return false;
        var toLocal = WorldToLocal;
        var o = Vector3.Transform(origin, toLocal);
        // The local direction is deliberately not normalized, so t means the same in both spaces
        // and maxDistance passes unchanged. At scale 2 a unit direction becomes 0.5 long locally,
        // and t = 4 covers 2 local units, which are 4 world units.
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
        if (tree is null || tree.TriangleCount == 0) return point;
        var local = Vector3.Transform(point, WorldToLocal);
        var best = local;
        var bestDistance = float.PositiveInfinity;
        var box = tree.LocalBounds;
        var reach = Vector3.Distance(Vector3.Clamp(local, box.Min, box.Max), local);
        // A box of this half-size around the point surely holds the whole mesh: the way to the
        // mesh's box, plus at least its diagonal. For a point 3 above a flat 10 by 10 mesh, reach
        // is 3 and whole is 24, so the radii tried are 3.5, 14 and 24.
        var whole = reach + box.Size.X + box.Size.Y + box.Size.Z + 1f;
        // Search a growing box: a triangle nearer than the box's half-size must overlap it.
        for (var radius = MathF.Max(0.5f, reach + 0.5f); ; radius = MathF.Min(radius * 4f, whole))
        {
            var visitor = new PushVisitor(tree);
            tree.Overlap(new Bounds(local - new Vector3(radius), local + new Vector3(radius)), ref visitor);
            for (var i = 0; i < visitor.Count; i++)
            {
                tree.Corners(visitor.Triangles[i], out var a, out var b, out var c);
                var q = ShapeMath.ClosestOnTriangle(local, a, b, c);
                var distance = Vector3.DistanceSquared(q, local);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = q;
                }
            }
            // A find farther than the radius is not final, since a nearer triangle may lie outside
            // the box searched. Reaching whole ends the loop in any case.
            if (bestDistance <= radius * radius || radius >= whole) break;
        }
        return Transform.TransformPoint(best);
    }

    /// <summary>
    /// Measures only triangles whose boxes overlap the capsule's box in local space, so a capsule
    /// away from the mesh gets infinity rather than its true distance.
    /// </summary>
    internal override float DistanceTo(in CapsuleShape capsule)
    {
        var tree = Tree;
        if (tree is null) return float.PositiveInfinity;
        var toWorld = Transform.LocalToWorldMatrix;
        var box = capsule.Bounds;
        var visitor = new PushVisitor(tree);
        tree.Overlap(ShapeMath.TransformBounds(WorldToLocal, box.Min, box.Max), ref visitor);
        var least = float.PositiveInfinity;
        for (var i = 0; i < visitor.Count; i++)
        {
            // Corners go to world space because a scaled object would distort the capsule if it
            // were taken into local space instead.
            Corners(tree, visitor.Triangles[i], toWorld, out var a, out var b, out var c);
            least = MathF.Min(least, CapsuleContacts.Closest(capsule, a, b, c, out _, out _));
        }
        return least;
    }

    internal override void PushOut(ref CapsuleShape capsule, ref CapsuleContacts contacts)
    {
        var tree = Tree;
        if (tree is null) return;
        var toWorld = Transform.LocalToWorldMatrix;
        var box = capsule.Bounds;
        var local = ShapeMath.TransformBounds(WorldToLocal, box.Min, box.Max);
        var visitor = new PushVisitor(tree);
        // Candidates are gathered once, from the capsule's starting place, and serve all the
        // rounds below.
        tree.Overlap(local, ref visitor);
        // Deepest triangle first, again and again: a flat floor's neighbouring triangles then
        // never push the capsule sideways off their edges.
        for (var round = 0; round < 8; round++)
        {
            var deepest = -1;
            // Only triangles nearer than the radius count as touching. With radius 0.5 and
            // distances 0.6, 0.3 and 0.4, the one at 0.3 is pushed against first; one at exactly
            // 0.5 is left alone.
            var least = capsule.Radius;
            for (var i = 0; i < visitor.Count; i++)
            {
                Corners(tree, visitor.Triangles[i], toWorld, out var a, out var b, out var c);
                var distance = CapsuleContacts.Closest(capsule, a, b, c, out _, out _);
                if (distance < least)
                {
                    least = distance;
                    deepest = i;
                }
            }
            if (deepest < 0) return;
            Corners(tree, visitor.Triangles[deepest], toWorld, out var da, out var db, out var dc);
            // This may move the capsule, so the next round measures every candidate again instead
            // of reusing old distances.
            contacts.PushOut(ref capsule, da, db, dc);
        }
    }

    private static void Corners(TriangleTree tree, int triangle, in Matrix4x4 toWorld, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        tree.Corners(triangle, out a, out b, out c);
        a = Vector3.Transform(a, toWorld);
        b = Vector3.Transform(b, toWorld);
        c = Vector3.Transform(c, toWorld);
    }

    /// <summary>Collects the triangles near a place first, since pushing moves the capsule while the tree is walked.</summary>
    private struct PushVisitor(TriangleTree tree) : IOverlapVisitor
    {
        public int[] Triangles = tree.PushScratch;
        public int Count;

        public void Visit(int item)
        {
            // Array.Resize puts a larger copy into the tree's field, say 64 places after 32, so
            // Triangles must be read again afterwards. The grown array stays with the tree for
            // later searches.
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
        // The mesh itself is not written here, only the description from which Tree can build one
        // after loading.
        writer.WriteRecord("heightField", HeightField);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        HeightField = reader.ReadRecord<HeightField>("heightField");
    }
}
