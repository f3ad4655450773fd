using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Keel.Engine;

/// <summary>
/// The GPU copies of meshes, one per sub-mesh (all vertices, that sub-mesh's triangles): uploaded
/// when first drawn and again only after the mesh's version changed. Meshes that cannot be drawn
/// are reported once per version and skipped. Copies not drawn for a while are freed, so that
/// meshes the game dropped (characters rebuilt from parts) do not stay on the GPU.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private const int FramesKept = 600;
    private const int SweepEvery = 256;

    private readonly Dictionary<(Mesh, int), Entry> _entries = new(MeshKeyComparer.Instance);
    private readonly List<(Mesh, int)> _stale = new();
    private int _frame;

    private struct Entry
    {
        public int Version;
        public bool Uploaded;
        public int LastDrawn;
        public RlMesh Gpu;
    }

    /// <summary>Once per frame: now and then frees the copies of meshes not drawn lately.</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEvery != 0) return;
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastDrawn > FramesKept) _stale.Add(key);
        foreach (var key in _stale)
        {
            if (_entries.Remove(key, out var entry) && entry.Uploaded) Raylib.UnloadMesh(entry.Gpu);
        }
        _stale.Clear();
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, int subMesh, out RlMesh gpu)
    {
        ref var cached = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (mesh, subMesh));
        var known = !Unsafe.IsNullRef(ref cached);
        if (known && cached.Version == mesh.Version)
        {
            cached.LastDrawn = _frame;
            gpu = cached.Gpu;
            return cached.Uploaded;
        }
        if (known && cached.Uploaded) Raylib.UnloadMesh(cached.Gpu);
        var entry = new Entry { Version = mesh.Version, LastDrawn = _frame };
        var problem = mesh.Validate();
        if (problem is null && mesh.VertexCount > ushort.MaxValue) problem = $"{mesh.VertexCount} vertices, more than the {ushort.MaxValue} of 16-bit indices";
        if (problem is null && (subMesh >= mesh.SubMeshCount || mesh.GetTriangles(subMesh).Length == 0)) problem = $"no triangles in sub-mesh {subMesh}";
        if (problem is null)
        {
            entry.Gpu = Upload(mesh, subMesh);
            entry.Uploaded = true;
        }
        else
        {
            Log.Error($"Mesh \"{mesh.Name}\" cannot be drawn: {problem}.");
        }
        _entries[(mesh, subMesh)] = entry;
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    private static RlMesh Upload(Mesh mesh, int subMesh)
    {
        var count = mesh.VertexCount;
        var triangles = mesh.GetTriangles(subMesh);
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            // Raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = Raylib.New<float>((uint)(count * 3)),
            Normals = Raylib.New<float>((uint)(count * 3)),
            TexCoords = Raylib.New<float>((uint)(count * 2)),
            Colors = Raylib.New<byte>((uint)(count * 4)),
            Indices = Raylib.New<ushort>((uint)triangles.Length),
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
        WriteBones(ref gpu, mesh.BoneWeights);
        var indices = new Span<ushort>(gpu.Indices, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
            RaylibSpace.Triangle(triangles[i], triangles[i + 1], triangles[i + 2], indices[i..]);
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// Bone weights travel in the tangent stream and bone indices, two to a float, in the second
    /// texture coordinates: streams every Raylib build uploads, unlike its own optional bone streams.
    /// </summary>
    private static void WriteBones(ref RlMesh gpu, BoneWeight[] weights)
    {
        if (weights.Length == 0) return;
        gpu.Tangents = Raylib.New<float>((uint)(weights.Length * 4));
        gpu.TexCoords2 = Raylib.New<float>((uint)(weights.Length * 2));
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            gpu.Tangents[i * 4] = w.Weight0;
            gpu.Tangents[i * 4 + 1] = w.Weight1;
            gpu.Tangents[i * 4 + 2] = w.Weight2;
            gpu.Tangents[i * 4 + 3] = w.Weight3;
            gpu.TexCoords2[i * 2] = BoneId(w.BoneIndex0) + BoneId(w.BoneIndex1) * 256f;
            gpu.TexCoords2[i * 2 + 1] = BoneId(w.BoneIndex2) + BoneId(w.BoneIndex3) * 256f;
        }
    }

    /// <summary>Bones past the shader's palette fall back to bone 0 rather than reading outside it.</summary>
    private static int BoneId(int index) => index < RaylibShaderSources.MaxBones ? index : 0;

    private static void WriteVector(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    private sealed class MeshKeyComparer : IEqualityComparer<(Mesh, int)>
    {
        public static readonly MeshKeyComparer Instance = new();

        public bool Equals((Mesh, int) x, (Mesh, int) y) => ReferenceEquals(x.Item1, y.Item1) && x.Item2 == y.Item2;

        public int GetHashCode((Mesh, int) key) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Item1) * 31 + key.Item2;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Uploaded) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }
}
