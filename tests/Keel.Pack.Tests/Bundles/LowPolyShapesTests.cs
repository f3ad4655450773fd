/*
 * Checks generated low-poly meshes triangle by triangle: normals, winding and colours. The first
 * test generates shapes from JSON descriptions, as bundle content does, and the second calls the
 * terrain generator directly to control its two colours. Both work on plain vertex arrays and need
 * no engine instance.
 */
using System.Numerics;
using System.Text.Json;
using Keel.Engine;
using Keel.Pack.Bundles;

namespace Keel.Pack.Tests.Bundles;

public sealed class LowPolyShapesTests
{
    /// <summary>
    /// Every face is shaded along its own front, and the front faces out: up for the terrain, and for
    /// the convex shapes (centred on the origin) away from the origin.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "cone", "radius": 1, "height": 2, "segments": 5 }""")]
    [InlineData("""{ "shape": "cone", "radius": 1, "top": 0.5, "height": 2, "segments": 6 }""")]
    [InlineData("""{ "shape": "sphere", "radius": 1, "segments": 6, "rings": 4, "flat": true }""")]
    [InlineData("""{ "shape": "terrain", "width": 10, "depth": 10, "segments": 5, "hills": [[0, 0, 4, 2]] }""")]
    public void Faces_are_flat_and_face_outwards(string description)
    {
        using var document = JsonDocument.Parse(description);
        var mesh = MeshGenerator.Generate("m", document.RootElement);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        // As many vertices as triangle indices means corners need not be shared. A shared vertex
        // has one normal and could not serve two faces that point different ways.
        Assert.Equal(vertices.Length, triangles.Length);
        var terrain = description.Contains("terrain", StringComparison.Ordinal);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            var face = Vector3.Normalize(Mesh.FaceNormal(a, b, c));
            // Both vectors have length one, so a dot product above 0.999 allows a deviation of
            // about 2.5 degrees.
            Assert.True(Vector3.Dot(face, normals[triangles[t]]) > 0.999f, $"face {t / 3} is not shaded flat along its front");
            // In a convex shape around the origin, the direction to a face's centre also points
            // out of that face, so a positive dot product proves the winding. Terrain is not such
            // a shape and is measured against up.
            var centre = (a + b + c) / 3f;
            var outward = terrain ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"face {t / 3} at {centre} faces inwards");
        }
    }

    [Fact]
    public void Terrain_faces_are_coloured_from_low_to_high_by_height()
    {
        var low = new Color(0f, 1f, 0f);
        var high = new Color(1f, 0f, 0f);
        var mesh = LowPolyShapes.Terrain(10f, 10f, 8, [new Vector4(0f, 0f, 5f, 3f)], 0f, low, high);
        var colors = mesh.Colors;
        Assert.Equal(mesh.VertexCount, colors.Length);
        // Several corners can share this position, and IndexOf returns the first. The colour read
        // is therefore that of one face touching the highest point, so it only has to lean towards
        // red.
        var top = Array.IndexOf(mesh.Vertices, mesh.Vertices.MaxBy(v => v.Y));
        var edge = Array.IndexOf(mesh.Vertices, mesh.Vertices.MinBy(v => v.Y));
        Assert.True(colors[top].R > colors[top].G, $"the hill top {colors[top]} is not towards the high colour");
        Assert.True(colors[edge].G > 0.9f && colors[edge].R < 0.1f, $"the flat edge {colors[edge]} is not the low colour");
    }
}
