using System.Numerics;

namespace Keel.Engine;

public sealed partial class NavMesh
{
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly Vector3[] _entry;
    private readonly int[] _seen;
    private readonly int[] _done;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _corridor = new();
    private readonly List<Vector3> _lefts = new();
    private readonly List<Vector3> _rights = new();
    private int _search;

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> over polygons of the
    /// admitted areas (see <see cref="NavMeshAreas"/>) into <paramref name="path"/>: both points go
    /// to their nearest points on the mesh; an end that cannot be reached gives a partial path to
    /// the reachable point nearest it, a start off every admitted polygon an invalid one.
    /// True when a path (complete or partial) was found.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (!FindNearestPoint(start, areaMask, out var from, out var first)) return false;
        if (!FindNearestPoint(end, areaMask, out var to, out var goal)) return false;
        var reached = Search(first, from, goal, to, areaMask);
        var complete = reached == goal;
        if (!complete) to = ClosestOnPolygon(reached, to);
        BuildCorridor(reached);
        Funnel(from, to, path);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>A* from the start polygon; answers the goal, or the reached polygon nearest the end when the goal is cut off.</summary>
    private int Search(int first, Vector3 from, int goal, Vector3 to, int areaMask)
    {
        var search = ++_search;
        _open.Clear();
        _g[first] = 0f;
        _parent[first] = -1;
        _entry[first] = from;
        _seen[first] = search;
        _open.Enqueue(first, Vector3.Distance(from, to));
        var nearest = first;
        var nearestDistance = float.PositiveInfinity;
        while (_open.TryDequeue(out var current, out _))
        {
            if (_done[current] == search) continue;
            _done[current] = search;
            if (current == goal) return goal;
            var remaining = Vector3.DistanceSquared(ClosestOnPolygon(current, to), to);
            if (remaining < nearestDistance)
            {
                nearestDistance = remaining;
                nearest = current;
            }
            foreach (var link in LinksOf(current))
            {
                var next = link.To;
                if (_done[next] == search || !NavMeshAreas.Admits(areaMask, _areas[next])) continue;
                // Enter each polygon at the point of its portal nearest the way, which keeps the costs close to the pulled path.
                var entry = ShapeMath.ClosestOnSegment(link.A, link.B, next == goal ? to : _entry[current]);
                var g = _g[current] + Vector3.Distance(_entry[current], entry);
                if (next == goal) g += Vector3.Distance(entry, to);
                if (_seen[next] == search && g >= _g[next]) continue;
                _seen[next] = search;
                _g[next] = g;
                _parent[next] = current;
                _entry[next] = entry;
                _open.Enqueue(next, g + (next == goal ? 0f : Vector3.Distance(entry, to)));
            }
        }
        return nearest;
    }

    private void BuildCorridor(int last)
    {
        _corridor.Clear();
        for (var p = last; p >= 0; p = _parent[p]) _corridor.Add(p);
        _corridor.Reverse();
    }

    /// <summary>String-pulling through the corridor's portals: the corners are where the way bends round a portal's end.</summary>
    private void Funnel(Vector3 from, Vector3 to, NavMeshPath path)
    {
        _lefts.Clear();
        _rights.Clear();
        _lefts.Add(from);
        _rights.Add(from);
        for (var i = 0; i + 1 < _corridor.Count; i++)
        {
            var portal = FindLink(_corridor[i], _corridor[i + 1]);
            // Which end is left follows from the way through: from this polygon's entry towards the portal.
            var middle = (portal.A + portal.B) * 0.5f;
            var way = middle - _entry[_corridor[i]];
            if (Cross(way, portal.A - middle) > 0f)
            {
                _lefts.Add(portal.A);
                _rights.Add(portal.B);
            }
            else
            {
                _lefts.Add(portal.B);
                _rights.Add(portal.A);
            }
        }
        _lefts.Add(to);
        _rights.Add(to);

        path.Add(from);
        var apex = from;
        var left = from;
        var right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < _lefts.Count; i++)
        {
            var l = _lefts[i];
            var r = _rights[i];
            // Narrow the right side: r turns left of (inside) the current right edge.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (Same(apex, right) || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // r crosses the left edge: the left end is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Same(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(path, to);
    }

    private static void AddCorner(NavMeshPath path, Vector3 corner)
    {
        if (path.CornerCount > 0 && Same(path[path.CornerCount - 1], corner)) return;
        path.Add(corner);
    }

    private Link FindLink(int from, int to)
    {
        foreach (var link in LinksOf(from))
            if (link.To == to) return link;
        throw new InvalidOperationException($"Polygons {from} and {to} are not linked.");
    }

    /// <summary>The turn from u to v seen from above: positive when v lies to the left of u (x right, z forward).</summary>
    private static float Cross(Vector3 u, Vector3 v) => u.X * v.Z - u.Z * v.X;

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;
}
