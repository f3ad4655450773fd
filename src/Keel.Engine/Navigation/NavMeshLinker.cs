/*
 * Finds where a walker can cross from one polygon to another, and is called by the NavMesh
 * constructor once vertices, polygons and boxes are ready. Link uses a box tree to pick candidate
 * pairs, and LinkPair compares their edges and records each crossing in both directions. The
 * per-polygon lists are finally packed into one array with start offsets.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Finds the links between polygons: pairs of edges on one line in x and z that overlap, at heights a walker can step between.</summary>
internal static class NavMeshLinker
{
    private const float Tolerance = 1e-3f;

    public static (int[] Starts, NavMesh.Link[] Links) Link(NavMesh mesh, Bounds[] boxes, float climb)
    {
        var count = mesh.PolygonCount;
        var perPolygon = new List<NavMesh.Link>[count];
        for (var i = 0; i < count; i++) perPolygon[i] = new List<NavMesh.Link>();
        var tree = new BoundingVolumeHierarchy();
        var grown = new Bounds[count];
        // Grown by the climb so that polygons a step apart in height still meet in the tree;
        // LinkPair makes the exact test.
        for (var i = 0; i < count; i++) grown[i] = boxes[i].Expanded(Tolerance + climb);
        tree.Build(grown);
        var near = new NearCollector { Found = new List<int>() };
        for (var p = 0; p < count; p++)
        {
            near.Found.Clear();
            tree.Overlap(grown[p], ref near);
            // A query also returns p itself and sees each pair from both sides; q > p handles
            // every pair once.
            foreach (var q in near.Found)
                if (q > p) LinkPair(mesh, p, q, climb, perPolygon);
        }
        // Link counts of 2, 0 and 3 give starts 0, 2, 2, 5: polygon i owns the links from
        // starts[i] up to starts[i + 1], and the extra last entry closes the final range.
        var starts = new int[count + 1];
        var links = new List<NavMesh.Link>();
        for (var i = 0; i < count; i++)
        {
            starts[i] = links.Count;
            links.AddRange(perPolygon[i]);
        }
        starts[count] = links.Count;
        return (starts, links.ToArray());
    }

    private static void LinkPair(NavMesh mesh, int p, int q, float climb, List<NavMesh.Link>[] perPolygon)
    {
        var vertices = mesh.Vertices;
        var pc = mesh.GetPolygon(p);
        var qc = mesh.GetPolygon(q);
        for (var i = 0; i < pc.Length; i++)
        {
            var a = vertices[pc[i]];
            var b = vertices[pc[(i + 1) % pc.Length]];
            var edge = new Vector2(b.X - a.X, b.Z - a.Z);
            var length = edge.Length();
            // An edge with almost no length in x and z has no usable direction, and dividing by it
            // would fail.
            if (length < Tolerance) continue;
            var along = edge / length;
            for (var j = 0; j < qc.Length; j++)
            {
                var c = vertices[qc[j]];
                var d = vertices[qc[(j + 1) % qc.Length]];
                // With a unit direction the cross product is the distance from the line through a
                // and b.
                if (MathF.Abs(Cross(along, c - a)) > Tolerance || MathF.Abs(Cross(along, d - a)) > Tolerance) continue;
                // Both edges lie on one line: overlap their spans along it.
                var sc = Dot(along, c - a);
                var sd = Dot(along, d - a);
                // For an edge of length 8 and a span from 10 to 4, the overlap is 4 to 8. Polygons
                // touching only at a corner get an overlap of zero and no link.
                var from = MathF.Max(0f, MathF.Min(sc, sd));
                var to = MathF.Min(length, MathF.Max(sc, sd));
                if (to - from < Tolerance) continue;
                var pa = Vector3.Lerp(a, b, from / length);
                var pb = Vector3.Lerp(a, b, to / length);
                var qa = Lerp(c, d, sc, sd, from);
                var qb = Lerp(c, d, sc, sd, to);
                // Heights change linearly along both edges, so testing the two ends covers
                // everything between.
                if (MathF.Abs(pa.Y - qa.Y) > climb || MathF.Abs(pb.Y - qb.Y) > climb) continue;
                // Each record keeps the heights of its own polygon's edge, but A and B run in the
                // direction of p's edge in both.
                perPolygon[p].Add(new NavMesh.Link { To = q, A = pa, B = pb });
                perPolygon[q].Add(new NavMesh.Link { To = p, A = qa, B = qb });
            }
        }
    }

    /// <summary>
    /// Maps a distance s along p's edge to a point between c and d: with sc 10, sd 4 and s 8 it
    /// lies a third of the way from c.
    /// </summary>
    private static Vector3 Lerp(Vector3 c, Vector3 d, float sc, float sd, float s) =>
        MathF.Abs(sd - sc) < 1e-9f ? c : Vector3.Lerp(c, d, (s - sc) / (sd - sc));

    /// <summary>
    /// The Y of u holds a z component, hence its pairing with v.X here and v.Z in Dot.
    /// </summary>
    private static float Cross(Vector2 u, Vector3 v) => u.X * v.Z - u.Y * v.X;

    private static float Dot(Vector2 u, Vector3 v) => u.X * v.X + u.Y * v.Z;

    private struct NearCollector : IOverlapVisitor
    {
        public List<int> Found;

        public readonly void Visit(int item) => Found.Add(item);
    }
}
