/*
 * Checks raycasts against boxes, spheres, capsules and meshes with results worked out by hand,
 * then the rules that decide which collider counts. The table of cases names a shape, Make builds
 * it, and the theory casts the same ray through the world and through the collider alone. The
 * remaining tests place their own objects and cover mesh texture coordinates, layer masks,
 * distance, triggers, disabled colliders and moved objects.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// Sets the whole transform before the caller adds a collider, so the collider starts out in
    /// its final place.
    /// </summary>
    private static GameObject Place(string name, Vector3 position, Vector3 euler, Vector3 scale, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Rows that expect a miss leave point, normal and distance at their defaults, and the theory
    /// returns before reading them. The shape text must match a case in Make, and mesh shapes must
    /// start with "mesh", because the theory derives the expected triangle index from that prefix.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3, Vector3, float> ShapeCases => new()
    {
        // shape, ray origin, ray direction, hits, point, normal, distance
        { "box", new(0, 10, 0), -Vector3.UnitY, true, new(0, 0.5f, 0), Vector3.UnitY, 9.5f },
        { "box", new(-10, 0, 0), Vector3.UnitX, true, new(-0.5f, 0, 0), -Vector3.UnitX, 9.5f },
        { "box", new(0, 10, 0), Vector3.UnitY, false, default, default, 0 },
        { "box", new(0.2f, 0.1f, 0), Vector3.UnitX, false, default, default, 0 }, // starts inside
        // Scaled (2, 4, 2) and turned 45° about y: the top is at y 2, the corner along +x at √2.
        { "box scaled turned", new(0, 10, 0), -Vector3.UnitY, true, new(0, 2, 0), Vector3.UnitY, 8f },
        { "box scaled turned", new(10, 0, 0), -Vector3.UnitX, true, new(MathF.Sqrt(2), 0, 0), Vector3.Normalize(new(1, 0, -1)), 10 - MathF.Sqrt(2) },
        { "sphere", new(0, 0, -5), Vector3.UnitZ, true, new(0, 0, -0.5f), -Vector3.UnitZ, 4.5f },
        { "sphere scaled", new(0, 0, -5), Vector3.UnitZ, true, new(0, 0, -1.5f), -Vector3.UnitZ, 3.5f },
        { "sphere", new(0.6f, 0, -5), Vector3.UnitZ, false, default, default, 0 },
        // Capsule along y, height 3 radius 0.5: body hit from the side, cap hit from above.
        { "capsule", new(-5, 0.5f, 0), Vector3.UnitX, true, new(-0.5f, 0.5f, 0), -Vector3.UnitX, 4.5f },
        { "capsule", new(0, 10, 0), -Vector3.UnitY, true, new(0, 1.5f, 0), Vector3.UnitY, 8.5f },
        { "capsule", new(-5, 1.3f, 0.3f), Vector3.UnitX, true, new(-MathF.Sqrt(0.25f - 0.09f - 0.09f), 1.3f, 0.3f), Vector3.Normalize(new(-MathF.Sqrt(0.07f), 0.3f, 0.3f)), 5 - MathF.Sqrt(0.07f) },
        { "capsule", new(-5, 0, 0.6f), Vector3.UnitX, false, default, default, 0 },
        // Capsule along x, moved to (3, 0, 0): the end cap reached from +x.
        { "capsule x", new(10, 0, 0), -Vector3.UnitX, true, new(4.5f, 0, 0), Vector3.UnitX, 5.5f },
        // Ground mesh 4 × 4 cells of 1 at y 2, seen from above; from below its back faces let the ray through.
        { "mesh", new(1.25f, 10, 0.25f), -Vector3.UnitY, true, new(1.25f, 2, 0.25f), Vector3.UnitY, 8 },
        { "mesh", new(1.25f, -10, 0.25f), Vector3.UnitY, false, default, default, 0 },
        { "mesh", new(5, 10, 1), -Vector3.UnitY, false, default, default, 0 },
        // The same ground scaled 2 and turned 90° about y: local +z runs along world +x, local +x along world −z.
        { "mesh scaled turned", new(3, 10, -1), -Vector3.UnitY, true, new(3, 2, -1), Vector3.UnitY, 8 },
        { "mesh scaled turned", new(3, 10, 1), -Vector3.UnitY, false, default, default, 0 },
    };

    /// <summary>
    /// Turns a shape name from the table into a collider. A name without its own case gets the
    /// flat, unscaled mesh, so a mistyped name does not fail here but shows up as a wrong hit.
    /// </summary>
    private Collider Make(string shape)
    {
        switch (shape)
        {
            case "box":
                return Place(shape, Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
            case "box scaled turned":
                // The half extents become 1, 2 and 1. Turned by 45°, the corner that was at (1, 1)
                // in the ground plane points along an axis at distance √2.
                return Place(shape, Vector3.Zero, new Vector3(0, 45, 0), new Vector3(2, 4, 2)).AddComponent<BoxCollider>();
            case "sphere":
                return Place(shape, Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<SphereCollider>();
            case "sphere scaled":
                // The scale is uneven on purpose: the expected hit at z -1.5 is 0.5 × 3, so the
                // largest factor sets the radius even along z, where the factor is 2.
                return Place(shape, Vector3.Zero, Vector3.Zero, new Vector3(1, 3, 2)).AddComponent<SphereCollider>();
            case "capsule":
            {
                // At height 3 and radius 0.5 the cap centres lie at y -1 and 1. The ray at y 1.3,
                // z 0.3 is thus 0.3 off the upper centre both ways and meets the cap at x =
                // -√(0.25 - 0.09 - 0.09) = -√0.07.
                var capsule = Place(shape, Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<CapsuleCollider>();
                capsule.Height = 3;
                return capsule;
            }
            case "capsule x":
            {
                var capsule = Place(shape, new Vector3(3, 0, 0), Vector3.Zero, Vector3.One).AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along x. Around x 3 it reaches from 1.5 to 4.5,
                // which is where the end cap is hit.
                capsule.Direction = 0;
                capsule.Height = 3;
                return capsule;
            }
            case "mesh scaled turned":
            {
                // Scaled and turned, the 4 × 4 ground covers x 0 to 8 and z -8 to 0, so the ray at
                // z -1 hits and the one at z 1 misses. The height factor 3 has no effect on a flat
                // mesh, which stays at y 2.
                var mesh = Place(shape, new Vector3(0, 2, 0), new Vector3(0, 90, 0), new Vector3(2, 3, 2)).AddComponent<MeshCollider>();
                mesh.SharedMesh = new HeightField { Columns = 4, Rows = 4 }.BuildMesh();
                return mesh;
            }
            default:
            {
                var mesh = Place(shape, new Vector3(0, 2, 0), Vector3.Zero, Vector3.One).AddComponent<MeshCollider>();
                mesh.SharedMesh = new HeightField { Columns = 4, Rows = 4 }.BuildMesh();
                return mesh;
            }
        }
    }

    /// <summary>
    /// Runs once per table row. The world query and the collider's own query must agree on whether
    /// there is a hit and on the exact point, while the hand-worked values are compared with a
    /// tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_meets_each_shape_where_geometry_says(string shape, Vector3 origin, Vector3 direction, bool hits, Vector3 point, Vector3 normal, float distance)
    {
        var collider = Make(shape);
        Assert.Equal(hits, Keel.Engine.Physics.Raycast(origin, direction, out var hit, 100f));
        Assert.Equal(hits, collider.Raycast(new Ray(origin, direction), out var own, 100f));
        if (!hits) return;
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-3f, $"point {hit.Point}, expected {point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}, expected {normal}");
        Assert.Equal(hit.Point, own.Point);
        // Meshes report a triangle of 0 or above, the other shapes a negative index.
        Assert.Equal(shape.StartsWith("mesh"), hit.TriangleIndex >= 0);
    }

    [Fact]
    public void Mesh_hits_give_the_face_and_the_interpolated_texture_coordinate()
    {
        var mesh = Place("ground", Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<MeshCollider>();
        mesh.SharedMesh = new HeightField { Columns = 4, Rows = 4 }.BuildMesh();
        // Cell (1, 0), its first triangle (x, z)-(x, z+1)-(x+1, z): triangle 2.
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(1.25f, 5, 0.25f), -Vector3.UnitY, out var hit));
        // The fractions within the cell, 0.25 and 0.25, add up to less than 1, which puts the
        // point on the first triangle's side of the diagonal. With two triangles per cell, cell 1
        // starts at index 2.
        Assert.Equal(2, hit.TriangleIndex);
        // Texture coordinates run from 0 to 1 over the 4 cells, so x 1.25 gives 0.3125 and z 0.25
        // gives 0.0625.
        Assert.Equal(1.25f / 4, hit.TextureCoord.X, 4);
        Assert.Equal(0.25f / 4, hit.TextureCoord.Y, 4);
    }

    [Fact]
    public void Masks_distance_triggers_and_disabled_colliders_decide_what_is_hit()
    {
        // Under a ray from y 10 the tops lie at y 6.5 for the trigger, 3.5 for the prop and 0.5
        // for the map, that is at distances 3.5, 6.5 and 9.5.
        var map = Place("map", Vector3.Zero, Vector3.Zero, new Vector3(10, 1, 10), Layers.Map).AddComponent<BoxCollider>();
        var prop = Place("prop", new Vector3(0, 3, 0), Vector3.Zero, Vector3.One, Layers.Scene).AddComponent<BoxCollider>();
        var trigger = Place("glide", new Vector3(0, 6, 0), Vector3.Zero, Vector3.One, Layers.Jump).AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);

        // Without hitTriggers the ray passes through the trigger, although it is the nearest.
        Assert.True(Keel.Engine.Physics.Raycast(down, out var hit));
        Assert.Same(prop, hit.Collider);
        Assert.True(Keel.Engine.Physics.Raycast(down, out hit, 100, Layers.GetMask("Map")));
        Assert.Same(map, hit.Collider);
        // The map's top is 9.5 away, just out of reach at 9.4.
        Assert.False(Keel.Engine.Physics.Raycast(down, out _, 9.4f, Layers.GetMask("Map")));
        Assert.True(Keel.Engine.Physics.Raycast(down, out hit, 100, Layers.AllMask, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);

        prop.Enabled = false;
        Assert.True(Keel.Engine.Physics.Raycast(down, out hit));
        Assert.Same(map, hit.Collider);
        prop.GameObject.SetActive(true);
        prop.Enabled = true;

        // The segment ends at y 2, below the prop's top at 3.5. The next one ends at y 4 and
        // crosses only the trigger, which linecasts skip here.
        Assert.True(Keel.Engine.Physics.Linecast(new Vector3(0, 10, 0), new Vector3(0, 2, 0), out hit));
        Assert.Same(prop, hit.Collider);
        Assert.False(Keel.Engine.Physics.Linecast(new Vector3(0, 10, 0), new Vector3(0, 4, 0), out _));

        var all = new List<RaycastHit>();
        Assert.Equal(3, Keel.Engine.Physics.RaycastAll(down, all, 100, Layers.AllMask, hitTriggers: true));
        // The hits must come nearest first, which is the reverse of the order in which the objects
        // were made.
        Assert.Equal([trigger, prop, map], all.Select(h => h.Collider));
    }

    [Fact]
    public void Moved_objects_are_found_where_they_went()
    {
        var box = Place("box", Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
        var down = new Ray(new Vector3(5, 10, 0), -Vector3.UnitY);
        Assert.False(Keel.Engine.Physics.Raycast(down, out _));
        box.Transform.Position = new Vector3(5, 0, 0);
        // Brings the new position into the physics world without running a step.
        Keel.Engine.Physics.SyncTransforms();
        Assert.True(Keel.Engine.Physics.Raycast(down, out _));
        box.Transform.Position = new Vector3(-5, 0, 0);
        // A step picks up a moved transform too, so no explicit sync is needed here.
        _engine.Step(0.02f);
        Assert.False(Keel.Engine.Physics.Raycast(down, out _));
        // Around x -5 a width of 30 reaches from -20 to 10 and so covers the ray at x 5. A new
        // size has to count at once, with no sync or step in between.
        box.Size = new Vector3(30, 1, 1);
        Assert.True(Keel.Engine.Physics.Raycast(down, out _));
    }
}
