/*
 * Checks the baking of walkable meshes from physics colliders and the path queries on them. Each
 * test places boxes on layers that make them ground, wall or prop, bakes the space within given
 * bounds, then asks for paths or nearest points. The boxes have to exist before the bake, since
 * the mesh is built from them. Lengths and corners are compared with values worked out from the
 * box sizes, and the last tests cover storage and allocation.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    private readonly Engine _engine = new();
    /// <summary>
    /// Reused by the queries: each call overwrites the status and corners, so they must be read
    /// before the next call.
    /// </summary>
    private readonly NavMeshPath _path = new();

    /// <summary>
    /// The layer decides what the bake makes of the box. Centre and size are in world units, as the
    /// object is neither turned nor scaled.
    /// </summary>
    private static BoxCollider Box(Vector3 centre, Vector3 size, int layer)
    {
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Adds up the straight pieces between neighbouring corners; with fewer than two corners the
    /// result is 0.
    /// </summary>
    private static float Length(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    private static NavMesh BakeSquareWithWall()
    {
        // Ground 20 × 20 from the origin; a wall from x 8 to 12 reaching from z 0 to 14.
        Box(new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20), Layers.Map);
        // The ground's top is at y = -0.5 + 0.5 = 0, and the wall stands on it up to y = 4. The
        // strip from z 14 to 20 stays open, so it's the one way from side to side.
        Box(new Vector3(10, 2, 7), new Vector3(4, 4, 14), Layers.Wall);
        // The bounds are two opposite corners, not a centre and a size. With no agent radius the
        // mesh reaches right up to the wall, so a path may touch its corners, and the 0.5 cells
        // divide the wall's edges at 8, 12 and 14 evenly.
        return NavMeshBaker.Bake(Engine.Current.Physics, new Bounds(new Vector3(0, -1, 0), new Vector3(20, 5, 20)),
            new NavMeshBakeSettings { AgentRadius = 0f, CellSize = 0.5f });
    }

    [Fact]
    public void A_path_round_an_obstacle_is_near_the_true_shortest_one()
    {
        var mesh = BakeSquareWithWall();
        var start = new Vector3(2, 0, 5);
        var end = new Vector3(18, 0, 5);
        Assert.True(mesh.CalculatePath(start, end, Layers.Map, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        // The true shortest way bends round the wall's two far corners.
        var shortest = Vector3.Distance(start, new Vector3(8, 0, 14)) + 4f + Vector3.Distance(new Vector3(12, 0, 14), end);
        var length = Length(_path.Corners);
        // Each slanted piece is the square root of 6² + 9², about 10.82, so the shortest way is
        // about 25.63 and the upper limit about 26.91. A length under the lower limit would mean a
        // path that cuts through the wall.
        Assert.InRange(length, shortest - 1e-3f, shortest * 1.05f);
        Assert.Equal(start, _path[0]);
        Assert.Equal(end, _path[_path.CornerCount - 1]);
        // The start, the wall's two far corners and the end; more would mean leftover bends along
        // the cell edges.
        Assert.Equal(4, _path.CornerCount);
    }

    [Fact]
    public void A_straight_way_has_just_its_two_ends()
    {
        var mesh = BakeSquareWithWall();
        // This line runs between z 17 and 18, clear of the wall's end at 14, so it needs no bend
        // however many polygons it crosses.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 17), new Vector3(19, 0, 18), Layers.Map, _path));
        Assert.Equal(2, _path.CornerCount);
        // Here the two ends lie close together, which must still give both of them as corners.
        Assert.True(mesh.CalculatePath(new Vector3(3, 0, 3), new Vector3(3.2f, 0, 3.1f), Layers.Map, _path));
        Assert.Equal(2, _path.CornerCount);
    }

    [Fact]
    public void No_way_across_a_gap_gives_a_partial_path_and_none_off_the_areas_an_invalid_one()
    {
        // Two islands with a 3-unit gap between x 8 and 11.
        Box(new Vector3(4, -0.5f, 5), new Vector3(8, 1, 10), Layers.Map);
        Box(new Vector3(15, -0.5f, 5), new Vector3(8, 1, 10), Layers.Map);
        var mesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(new Vector3(0, -1, 0), new Vector3(19, 5, 10)), new NavMeshBakeSettings());

        // A partial path also returns true, so a caller that must arrive has to look at the
        // status.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(17, 0, 5), Layers.Map, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        var last = _path[_path.CornerCount - 1];
        // The path ends at the near island's edge facing the goal. That island stops at x 8, and
        // the agent's radius holds the mesh back a little from it.
        Assert.InRange(last.X, 7f, 8f);

        // Area mask 4 admits area 2 only, which no polygon has.
        Assert.False(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(3, 0, 5), 4, _path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, _path.Status);
        // A failed query also clears the corners that the partial path above left in the shared
        // object.
        Assert.Equal(0, _path.CornerCount);
    }

    [Fact]
    public void The_walker_keeps_its_radius_from_walls_and_the_nearest_point_is_on_the_mesh()
    {
        Box(new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20), Layers.Map);
        Box(new Vector3(10, 2, 10), new Vector3(2, 4, 2), Layers.Wall);
        var mesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(new Vector3(0, -1, 0), new Vector3(20, 5, 20)), new NavMeshBakeSettings());
        // The wall covers 9 to 11 in x and z. With the default settings no vertex may lie inside
        // the square from 8.6 to 11.4, which is 0.4 wider on each side.
        Assert.All(mesh.Vertices.ToArray(), v => Assert.False(v.X is > 8.6f and < 11.4f && v.Z is > 8.6f and < 11.4f, v.ToString()));

        // The query point is inside the wall, above ground level, so the answer has to move
        // sideways as well as down.
        Assert.True(mesh.FindNearestPoint(new Vector3(10, 3, 10), NavMeshAreas.AllAreas, out var nearest, out var polygon));
        Assert.Equal(NavMeshAreas.Ground, mesh.GetArea(polygon));
        Assert.Equal(0f, nearest.Y, 3);
        // Straight out, the nearest free ground is 1 + 0.4 = 1.4 from the centre; the upper limit
        // leaves room for a corner and for the size of the cells.
        Assert.InRange(Vector2.Distance(new Vector2(nearest.X, nearest.Z), new Vector2(10, 10)), 1.4f, 2.3f);
        // The point is 20 units beyond the ground in both x and z, far outside the search distance
        // of 5.
        Assert.False(mesh.FindNearestPoint(new Vector3(40, 0, 40), NavMeshAreas.AllAreas, out _, out _, maxDistance: 5f));
    }

    [Fact]
    public void Steps_too_high_are_not_linked_and_props_are_their_own_area()
    {
        Box(new Vector3(10, -0.5f, 5), new Vector3(20, 1, 10), Layers.Map);
        // The prop's top is at y = 0.5 + 0.5 = 1, a full unit above the ground. The bake below
        // names only walls as obstacles, so this top becomes walkable too.
        Box(new Vector3(15, 0.5f, 5), new Vector3(4, 1, 4), Layers.Scene);
        var mesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(new Vector3(0, -1, 0), new Vector3(20, 5, 10)),
            new NavMeshBakeSettings { ObstacleMask = 1 << Layers.Wall, AgentRadius = 0f });
        Assert.True(mesh.FindNearestPoint(new Vector3(15, 1, 5), NavMeshAreas.AllAreas, out _, out var top));
        Assert.Equal(NavMeshAreas.Prop, mesh.GetArea(top));
        // The goal is on the prop and the mask admits its area, so the missing link between the
        // two heights is what leaves the path partial.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(15, 1, 5), NavMeshAreas.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
    }

    [Fact]
    public void A_stored_mesh_reads_back_with_the_same_paths_and_bad_data_is_refused()
    {
        var mesh = BakeSquareWithWall();
        var stream = new MemoryStream();
        mesh.Write(new BinaryWriter(stream));
        var copy = NavMesh.Read(new BinaryReader(new MemoryStream(stream.ToArray())));
        Assert.Equal(mesh.PolygonCount, copy.PolygonCount);
        Assert.True(copy.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), Layers.Map, _path));
        // The same four corners as on the baked mesh, so the links between polygons came through
        // as well as their shapes.
        Assert.Equal(4, _path.CornerCount);

        // Half the bytes make a stream that breaks off early; the reader has to report that as
        // invalid data instead of returning a part of a mesh.
        var cut = stream.ToArray()[..(int)(stream.Length / 2)];
        Assert.Throws<InvalidDataException>(() => NavMesh.Read(new BinaryReader(new MemoryStream(cut))));
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        var mesh = BakeSquareWithWall();
        var hits = new List<RaycastHit>();
        var map = Layers.GetMask("Map");
        // Called directly and not turned into a delegate, so its captured variables need no heap
        // object that would spoil the count.
        void Queries()
        {
            for (var i = 0; i < 100; i++)
            {
                // The goal moves from z 5 to 14.9, so the searches differ from one another, while
                // the path object is reused.
                mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5 + i * 0.1f), Layers.Map, _path);
                Keel.Engine.Physics.Raycast(new Vector3(i * 0.2f, 10, 5), -Vector3.UnitY, out _, 20f, map);
                // Results go into the caller's list, which keeps its capacity from one call to the
                // next.
                Keel.Engine.Physics.RaycastAll(new Ray(new Vector3(i * 0.2f, 10, 5), -Vector3.UnitY), hits, 20f);
            }
        }
        // The first round lets the list and any working buffers grow to the size these queries
        // need; the second repeats the same queries and is the one measured.
        Queries();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        // The counter covers this thread alone, so tests running in parallel don't disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
