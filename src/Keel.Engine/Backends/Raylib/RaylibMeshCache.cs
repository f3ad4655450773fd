using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Keel.Engine;

/// <summary>
/// The GPU copies of meshes: a mesh is uploaded when first drawn and again only after its
/// version changed. Meshes that cannot be drawn are reported once per version and skipped.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    private struct Entry
    {
        public int Version;
        public bool Uploaded;
        public RlMesh Gpu;
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Gpu;
            return entry.Uploaded;
        }
        if (entry.Uploaded) Raylib.UnloadMesh(entry.Gpu);
        entry = new Entry { Version = mesh.Version };
        var problem = mesh.Validate();
        if (problem is null && mesh.VertexCount > ushort.MaxValue) problem = $"{mesh.VertexCount} vertices, more than the {ushort.MaxValue} of 16-bit indices";
        if (problem is null && mesh.Triangles.Length == 0) problem = "no triangles";
        if (problem is null)
        {
            entry.Gpu = Upload(mesh);
            entry.Uploaded = true;
        }
        else
        {
            Log.Error($"Mesh \"{mesh.Name}\" cannot be drawn: {problem}.");
        }
        _entries[mesh] = entry;
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var count = mesh.VertexCount;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = mesh.Triangles.Length / 3,
            // Raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = Raylib.New<float>((uint)(count * 3)),
            Normals = Raylib.New<float>((uint)(count * 3)),
            TexCoords = Raylib.New<float>((uint)(count * 2)),
            Colors = Raylib.New<byte>((uint)(count * 4)),
            Indices = Raylib.New<ushort>((uint)mesh.Triangles.Length),
        };
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (var i = 0; i < count; i++)
        {
            WriteVector(gpu.Vertices, i, RaylibSpace.Point(vertices[i]));
            // Every attribute is uploaded, defaults included, so that no draw reads an unbound buffer.
            WriteVector(gpu.Normals, i, RaylibSpace.Point(normals.Length > 0 ? normals[i] : Vector3.UnitY));
            var t = uv.Length > 0 ? uv[i] : Vector2.Zero;
            gpu.TexCoords[i * 2] = t.X;
            gpu.TexCoords[i * 2 + 1] = t.Y;
            var c = RaylibSpace.Color(colors.Length > 0 ? colors[i] : Color.White);
            gpu.Colors[i * 4] = c.R;
            gpu.Colors[i * 4 + 1] = c.G;
            gpu.Colors[i * 4 + 2] = c.B;
            gpu.Colors[i * 4 + 3] = c.A;
        }
        var triangles = mesh.Triangles;
        var indices = new Span<ushort>(gpu.Indices, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
            RaylibSpace.Triangle(triangles[i], triangles[i + 1], triangles[i + 2], indices[i..]);
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void WriteVector(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Uploaded) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }
}
