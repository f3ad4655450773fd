using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Walkable space as convex polygons with area ids, linked where they share (part of) an edge.
/// Path queries search the polygons with A* and pull the corridor tight with a funnel
/// (<see cref="CalculatePath"/>); polygons are found near a point through a bounding-volume hierarchy.
/// One mesh serves one thread: queries reuse its search arrays.
/// </summary>
public sealed partial class NavMesh
{
    internal struct Link
    {
        public int To;
        public Vector3 A;
        public Vector3 B;
    }

    private readonly Vector3[] _vertices;
    private readonly int[] _polyStart;
    private readonly int[] _polyVerts;
    private readonly int[] _areas;
    private readonly int[] _linkStart;
    private readonly Link[] _links;
    private readonly BoundingVolumeHierarchy _tree = new();
    private readonly Bounds _bounds;
    private readonly float _climb;
    private int[] _found = new int[32];

    /// <summary>
    /// Builds a mesh from convex polygons (vertex indices in order around each) and their area
    /// ids. Polygons whose edges lie on one line and overlap (in x and z) are linked through the
    /// overlap, unless their heights there differ by more than <paramref name="climb"/>.
    /// </summary>
    public NavMesh(Vector3[] vertices, IReadOnlyList<int[]> polygons, IReadOnlyList<int> areas, float climb = 0.5f)
    {
        if (polygons.Count != areas.Count) throw new ArgumentException("One area per polygon.", nameof(areas));
        _vertices = vertices;
        _climb = climb;
        _areas = new int[polygons.Count];
        _polyStart = new int[polygons.Count + 1];
        var total = 0;
        for (var i = 0; i < polygons.Count; i++)
        {
            if (polygons[i].Length < 3) throw new ArgumentException($"Polygon {i} has fewer than three corners.", nameof(polygons));
            _polyStart[i] = total;
            total += polygons[i].Length;
            _areas[i] = areas[i];
        }
        _polyStart[polygons.Count] = total;
        _polyVerts = new int[total];
        for (var i = 0; i < polygons.Count; i++) polygons[i].CopyTo(_polyVerts, _polyStart[i]);

        var boxes = new Bounds[polygons.Count];
        _bounds = Bounds.Empty;
        for (var i = 0; i < polygons.Count; i++)
        {
            var box = Bounds.Empty;
            for (var k = _polyStart[i]; k < _polyStart[i + 1]; k++) box.Encapsulate(_vertices[_polyVerts[k]]);
            boxes[i] = box;
            _bounds.Encapsulate(box);
        }
        _tree.Build(boxes);
        (_linkStart, _links) = NavMeshLinker.Link(this, boxes, climb);
        _g = new float[polygons.Count];
        _parent = new int[polygons.Count];
        _entry = new Vector3[polygons.Count];
        _seen = new int[polygons.Count];
        _done = new int[polygons.Count];
    }

    public int PolygonCount => _areas.Length;

    public int VertexCount => _vertices.Length;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public Bounds Bounds => _bounds;

    public int GetArea(int polygon) => _areas[polygon];

    /// <summary>The vertex indices of a polygon, in order around it.</summary>
    public ReadOnlySpan<int> GetPolygon(int polygon) => _polyVerts.AsSpan(_polyStart[polygon], _polyStart[polygon + 1] - _polyStart[polygon]);

    /// <summary>How many polygons a polygon is linked to.</summary>
    public int LinkCount(int polygon) => _linkStart[polygon + 1] - _linkStart[polygon];

    internal ReadOnlySpan<Link> LinksOf(int polygon) => _links.AsSpan(_linkStart[polygon], _linkStart[polygon + 1] - _linkStart[polygon]);

    /// <summary>
    /// The point on a polygon of an admitted area nearest to <paramref name="point"/>, within
    /// <paramref name="maxDistance"/>; false when there is none.
    /// </summary>
    public bool FindNearestPoint(Vector3 point, int areaMask, out Vector3 nearest, out int polygon, float maxDistance = float.PositiveInfinity)
    {
        nearest = point;
        polygon = -1;
        var best = float.PositiveInfinity;
        var reach = Vector3.Distance(Vector3.Clamp(point, _bounds.Min, _bounds.Max), point);
        var size = _bounds.Size;
        var whole = reach + size.X + size.Y + size.Z + 1f;
        // Search a growing box: a polygon nearer than the box's half-size must overlap it.
        for (var radius = MathF.Max(1f, reach + 0.5f); ; radius *= 4f)
        {
            radius = MathF.Min(radius, MathF.Min(whole, maxDistance));
            var visitor = new PolygonCollector(this);
            _tree.Overlap(new Bounds(point - new Vector3(radius), point + new Vector3(radius)), ref visitor);
            for (var i = 0; i < visitor.Count; i++)
            {
                var candidate = _found[i];
                if (!NavMeshAreas.Admits(areaMask, _areas[candidate])) continue;
                var q = ClosestOnPolygon(candidate, point);
                var distance = Vector3.DistanceSquared(q, point);
                if (distance < best)
                {
                    best = distance;
                    nearest = q;
                    polygon = candidate;
                }
            }
            if (best <= radius * radius || radius >= whole || radius >= maxDistance) break;
        }
        return polygon >= 0 && best <= maxDistance * maxDistance;
    }

    /// <summary>The nearest point of one polygon, by the triangles of its fan.</summary>
    public Vector3 ClosestOnPolygon(int polygon, Vector3 point)
    {
        var corners = GetPolygon(polygon);
        var a = _vertices[corners[0]];
        var best = a;
        var bestDistance = float.PositiveInfinity;
        for (var k = 1; k + 1 < corners.Length; k++)
        {
            var q = ShapeMath.ClosestOnTriangle(point, a, _vertices[corners[k]], _vertices[corners[k + 1]]);
            var distance = Vector3.DistanceSquared(q, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = q;
            }
        }
        return best;
    }

    private struct PolygonCollector(NavMesh mesh) : IOverlapVisitor
    {
        public int Count;

        public void Visit(int item)
        {
            if (Count == mesh._found.Length) Array.Resize(ref mesh._found, Count * 2);
            mesh._found[Count++] = item;
        }
    }
}
