using System.Numerics;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>The faceted shapes of the sample game that the engine's primitives do not make.</summary>
public static class LowPolyShapes
{
    /// <summary>An upright frustum from <paramref name="radius"/> at the bottom to <paramref name="top"/> (0: a point), closed at the bottom.</summary>
    public static Mesh Cone(float radius, float top, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var half = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var a = Ring(s, segments);
            var b = Ring(s + 1, segments);
            var bottomA = a * radius - Vector3.UnitY * half;
            var bottomB = b * radius - Vector3.UnitY * half;
            var topA = a * top + Vector3.UnitY * half;
            var topB = b * top + Vector3.UnitY * half;
            Triangle(vertices, triangles, bottomA, bottomB, topA);
            if (top > 0f) Triangle(vertices, triangles, bottomB, topB, topA);
            Triangle(vertices, triangles, bottomA, -Vector3.UnitY * half, bottomB);
        }
        return Facet(new Mesh("Cone") { Vertices = [.. vertices], Triangles = [.. triangles] });
    }

    /// <summary>
    /// A grid raised by round hills (x, z, radius, height each) and a deterministic ripple of up to
    /// <paramref name="jitter"/>, each face coloured between low and high by its height.
    /// </summary>
    public static Mesh Terrain(float width, float depth, int segments, IReadOnlyList<Vector4> hills, float jitter, Color low, Color high)
    {
        segments = Math.Max(1, segments);
        var row = segments + 1;
        var grid = new Vector3[row * row];
        var highest = 0.01f;
        for (var z = 0; z <= segments; z++)
        for (var x = 0; x <= segments; x++)
        {
            var px = ((float)x / segments - 0.5f) * width;
            var pz = ((float)z / segments - 0.5f) * depth;
            // The ripple only lifts: ground queries find heights from 0 up, so no face dips below it.
            var y = (Ripple(x, z) + 1f) * 0.5f * jitter;
            foreach (var hill in hills)
            {
                var d = Vector2.Distance(new Vector2(px, pz), new Vector2(hill.X, hill.Y)) / hill.Z;
                if (d < 1f) y += hill.W * 0.5f * (1f + MathF.Cos(d * MathF.PI));
            }
            grid[z * row + x] = new Vector3(px, y, pz);
            highest = MathF.Max(highest, y);
        }
        var vertices = new List<Vector3>(segments * segments * 6);
        var triangles = new List<int>(segments * segments * 6);
        for (var z = 0; z < segments; z++)
        for (var x = 0; x < segments; x++)
        {
            var i = z * row + x;
            // Alternate the diagonal so the facets do not line up in stripes.
            if (((x + z) & 1) == 0)
            {
                Triangle(vertices, triangles, grid[i], grid[i + row], grid[i + row + 1]);
                Triangle(vertices, triangles, grid[i], grid[i + row + 1], grid[i + 1]);
            }
            else
            {
                Triangle(vertices, triangles, grid[i], grid[i + row], grid[i + 1]);
                Triangle(vertices, triangles, grid[i + 1], grid[i + row], grid[i + row + 1]);
            }
        }
        var mesh = Facet(new Mesh("Terrain") { Vertices = [.. vertices], Triangles = [.. triangles] });
        var colors = new Color[mesh.VertexCount];
        var points = mesh.Vertices;
        for (var t = 0; t < colors.Length; t += 3)
        {
            var height = (points[t].Y + points[t + 1].Y + points[t + 2].Y) / 3f;
            var shade = 0.94f + 0.06f * Ripple(t / 3, 7);
            var c = Color.Lerp(low, high, height / highest);
            colors[t] = colors[t + 1] = colors[t + 2] = new Color(c.R * shade, c.G * shade, c.B * shade);
        }
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>The mesh with every triangle on vertices of its own, normals along the face, so that it shades in facets.</summary>
    public static Mesh Facet(Mesh mesh)
    {
        var source = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var faceted = new Mesh(mesh.Name);
        var subMeshes = new int[mesh.SubMeshCount][];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tints = new List<Color>();
        for (var sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var triangles = mesh.GetTriangles(sub);
            var own = new int[triangles.Length];
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var normal = Vector3.Normalize(Mesh.FaceNormal(source[triangles[t]], source[triangles[t + 1]], source[triangles[t + 2]]));
                for (var k = 0; k < 3; k++)
                {
                    var index = triangles[t + k];
                    own[t + k] = vertices.Count;
                    vertices.Add(source[index]);
                    normals.Add(normal);
                    uvs.Add(uv.Length > index ? uv[index] : Vector2.Zero);
                    if (colors.Length > index) tints.Add(colors[index]);
                }
            }
            subMeshes[sub] = own;
        }
        faceted.Vertices = [.. vertices];
        faceted.Normals = [.. normals];
        faceted.Uv = [.. uvs];
        if (tints.Count == vertices.Count) faceted.Colors = [.. tints];
        faceted.SubMeshCount = subMeshes.Length;
        for (var sub = 0; sub < subMeshes.Length; sub++) faceted.SetTriangles(subMeshes[sub], sub);
        return faceted;
    }

    private static Vector3 Ring(int step, int segments)
    {
        var (sin, cos) = MathF.SinCos(MathF.Tau * step / segments);
        return new Vector3(sin, 0f, cos);
    }

    /// <summary>Adds a triangle whose front, as the engine's meshes have it, faces along (b − a) × (c − a).</summary>
    private static void Triangle(List<Vector3> vertices, List<int> triangles, Vector3 a, Vector3 b, Vector3 c)
    {
        triangles.Add(vertices.Count);
        vertices.Add(a);
        triangles.Add(vertices.Count);
        vertices.Add(b);
        triangles.Add(vertices.Count);
        vertices.Add(c);
    }

    /// <summary>A repeatable value in -1..1 for a grid cell, so that the same description gives the same mesh.</summary>
    private static float Ripple(int x, int z)
    {
        var h = unchecked((uint)(x * 73856093) ^ (uint)(z * 19349663));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
