/*
 * Finds the triangles of a mesh that a local ray hits or a local box overlaps. The constructor
 * makes one box per triangle and builds the hierarchy from them, so an item number in the
 * hierarchy is also the triangle's number. Ray casts walk it with RayVisitor, which keeps the
 * nearest hit so far, while overlap searches hand each item to the caller's visitor.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>The triangles of one mesh version in a bounding-volume hierarchy, in the mesh's own space.</summary>
internal sealed class TriangleTree
{
    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly Vector2[] _uv;
    private readonly BoundingVolumeHierarchy _tree = new();

    public TriangleTree(Mesh mesh)
    {
        Mesh = mesh;
        Version = mesh.Version;
        _vertices = mesh.Vertices;
        _triangles = mesh.Triangles;
        // Texture coordinates are used only when there is exactly one per vertex; otherwise the
        // empty array makes TextureCoord answer zero.
        _uv = mesh.Uv.Length == _vertices.Length ? mesh.Uv : [];
        // Whole triangles only: 8 indices give 2 triangles, and the last two indices are ignored.
        var count = _triangles.Length / 3;
        var boxes = new Bounds[count];
        LocalBounds = Bounds.Empty;
        for (var i = 0; i < count; i++)
        {
            var box = Bounds.Empty;
            box.Encapsulate(_vertices[_triangles[3 * i]]);
            box.Encapsulate(_vertices[_triangles[3 * i + 1]]);
            box.Encapsulate(_vertices[_triangles[3 * i + 2]]);
            boxes[i] = box;
            LocalBounds.Encapsulate(box);
        }
        _tree.Build(boxes);
    }

    /// <summary>Reused list of triangles near a controller.</summary>
    internal int[] PushScratch = new int[32];

    public Mesh Mesh { get; }

    /// <summary>
    /// The mesh's version when the tree was built; MeshCollider compares it with the current one to
    /// spot a stale tree.
    /// </summary>
    public int Version { get; }

    /// <summary>
    /// Stays the empty box when there are no triangles, so check TriangleCount before using it.
    /// </summary>
    public Bounds LocalBounds;

    public int TriangleCount => _triangles.Length / 3;

    public void Corners(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _vertices[_triangles[3 * triangle]];
        b = _vertices[_triangles[3 * triangle + 1]];
        c = _vertices[_triangles[3 * triangle + 2]];
    }

    /// <summary>The nearest front-face hit of a local ray; t is in the ray's own parameter.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float t, out Vector2 barycentric)
    {
        var visitor = new RayVisitor(this, origin, direction);
        _tree.Raycast(origin, direction, maxDistance, ref visitor);
        triangle = visitor.Triangle;
        t = visitor.Distance;
        barycentric = visitor.Barycentric;
        // The visitor starts at -1, so a negative number means that nothing was hit, and t and the
        // barycentric weights are then zero.
        return triangle >= 0;
    }

    public Vector2 TextureCoord(int triangle, Vector2 barycentric)
    {
        if (_uv.Length == 0) return Vector2.Zero;
        var a = _uv[_triangles[3 * triangle]];
        var b = _uv[_triangles[3 * triangle + 1]];
        var c = _uv[_triangles[3 * triangle + 2]];
        // X weighs corner b and Y corner c, and a takes the rest: (0.25, 0.5) gives a 0.25, b 0.25
        // and c 0.5.
        return a * (1f - barycentric.X - barycentric.Y) + b * barycentric.X + c * barycentric.Y;
    }

    public void Overlap<T>(in Bounds localBox, ref T visitor) where T : struct, IOverlapVisitor => _tree.Overlap(localBox, ref visitor);

    private struct RayVisitor(TriangleTree tree, Vector3 origin, Vector3 direction) : IRayVisitor
    {
        public int Triangle = -1;
        public float Distance;
        public Vector2 Barycentric;

        public float Visit(int item, float maxDistance)
        {
            tree.Corners(item, out var a, out var b, out var c);
            if (!ShapeMath.RayTriangle(origin, direction, a, b, c, out var t, out var u, out var v) || t > maxDistance) return maxDistance;
            Triangle = item;
            Distance = t;
            Barycentric = new Vector2(u, v);
            // Returning t shrinks the limit, so a later triangle replaces this one only if it is
            // no farther away.
            return t;
        }
    }
}
