/*
 * Checks the geometry of the built-in shapes and the upkeep rules of a mesh. One set of named
 * shapes feeds two theories, which compare winding with normals and normals with the outward
 * direction; together they show that the visible side is the outside. The remaining tests cover
 * sizes, recalculated normals, the version counter and the reasons given for meshes that cannot be
 * drawn.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class MeshPrimitivesTests
{
    /// <summary>
    /// The getter builds new meshes on each read. The name labels failures and tells the plane from
    /// the solids.
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "plane", MeshPrimitives.Plane(4f, 2f, 3) },
        { "cube", MeshPrimitives.Cube(2f) },
        { "box", MeshPrimitives.Box(new Vector3(1f, 3f, 0.5f)) },
        { "sphere", MeshPrimitives.Sphere(1.5f, 12, 8) },
        { "cylinder", MeshPrimitives.Cylinder(0.5f, 2f, 10) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_runs_clockwise_seen_from_the_side_its_normals_face(string shape, Mesh mesh)
    {
        Assert.Null(mesh.Validate());
        Assert.NotEmpty(mesh.Triangles);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The length is zero when corners coincide or lie on one line, and such a triangle has
            // no side to compare.
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            Assert.True(face.Length() > 0f, $"{shape}: triangle {i / 3} is degenerate");
            // Summing the corner normals gives one direction for the triangle even where they
            // differ, as on the sphere.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {i / 3} faces away from its normals");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 4);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_point_out_of_closed_shapes_and_up_from_the_plane(string shape, Mesh mesh)
    {
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            // The solids are centred on the origin, so a vertex position itself points outward.
            // The plane lies at y = 0, where that product would be 0, so it is tested against up.
            var outward = shape == "plane" ? Vector3.UnitY : p;
            Assert.True(Vector3.Dot(mesh.Normals[i], outward) > 0f, $"{shape}: vertex {i} at {p} has normal {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void Shapes_have_the_asked_size()
    {
        static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh)
        {
            // Starting from the opposite extremes lets the first vertex replace both corners.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in mesh.Vertices)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }

        AssertBounds(Bounds(MeshPrimitives.Plane(4f, 2f, 3)), new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f));
        AssertBounds(Bounds(MeshPrimitives.Box(new Vector3(1f, 3f, 0.5f))), new Vector3(-0.5f, -1.5f, -0.25f), new Vector3(0.5f, 1.5f, 0.25f));
        AssertBounds(Bounds(MeshPrimitives.Sphere(1.5f, 12, 8)), new Vector3(-1.5f), new Vector3(1.5f));
        // Twelve sides, not the ten used above: a multiple of four can put rim vertices at both
        // ends of x and z, while ten would fall short on an axis.
        AssertBounds(Bounds(MeshPrimitives.Cylinder(0.5f, 2f, 12)), new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
    }

    private static void AssertBounds((Vector3 Min, Vector3 Max) bounds, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(bounds.Min, min) < 1e-4f, $"min {bounds.Min}, expected {min}");
        Assert.True(Vector3.Distance(bounds.Max, max) < 1e-4f, $"max {bounds.Max}, expected {max}");
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding_and_every_change_raises_the_version()
    {
        // The edges from the first corner run along +Z and +X, and Z cross X is +Y, so the normals
        // must point up.
        var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f)], Triangles = [0, 1, 2] };
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(mesh.Version > version);

        version = mesh.Version;
        // Writing an element bypasses the property setter, so MarkChanged has to raise the
        // version.
        mesh.Vertices[0] = new Vector3(0f, 1f, 0f);
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
    }

    [Theory]
    [InlineData(3, 2, 0, "normals")]
    [InlineData(3, 0, 4, "multiple of 3")]
    [InlineData(3, 0, 3, "outside")]
    public void Meshes_that_cannot_be_drawn_say_why(int vertices, int normals, int indices, string reason)
    {
        // Three indices run from 1 to 3, so the last is past the three vertices. Four run from 0
        // to 3 and overrun too, yet the count is the reason expected. Zero normals pass as none
        // given.
        var mesh = new Mesh
        {
            Vertices = new Vector3[vertices],
            Normals = new Vector3[normals],
            Triangles = Enumerable.Range(indices == 3 ? 1 : 0, indices).ToArray(),
        };
        Assert.Contains(reason, mesh.Validate());
    }
}
