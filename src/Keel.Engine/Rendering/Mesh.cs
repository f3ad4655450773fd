using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Triangle geometry: positions, optional normals, texture coordinates, colours and bone weights
/// per vertex, bind poses per bone, and triangles as index triples in one or more sub-meshes
/// (each drawn with its own material). A triangle's front is the side from which its corners run
/// clockwise, as usual in this left-handed world. Every change raises <see cref="Version"/>,
/// which is how a backend knows to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    private int[][] _subMeshes = [[]];
    private int[]? _allTriangles;
    private static int _lastBatchId;

    /// <summary>Unique per mesh, for grouping draws of the same mesh into batches.</summary>
    internal readonly int BatchId = Interlocked.Increment(ref _lastBatchId);

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised by every assignment and by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set => Change(ref _vertices, value);
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => Change(ref _normals, value);
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set => Change(ref _uv, value);
    }

    /// <summary>Empty (all white), or one per vertex.</summary>
    public Color[] Colors
    {
        get => _colors;
        set => Change(ref _colors, value);
    }

    /// <summary>Empty, or one per vertex: up to four bones and their weights.</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set => Change(ref _boneWeights, value);
    }

    /// <summary>Per bone, the inverse of its world pose when the mesh was bound: mesh space to bone space.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set => Change(ref _bindPoses, value);
    }

    /// <summary>Three vertex indices per triangle, all sub-meshes in order. Setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            return _allTriangles ??= Concatenate(_subMeshes);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _subMeshes = [value];
            _allTriangles = null;
            Version++;
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            var resized = new int[value][];
            for (var i = 0; i < value; i++) resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = resized;
            _allTriangles = null;
            Version++;
        }
    }

    /// <summary>The triangles of one sub-mesh; the array is the mesh's own, so call <see cref="MarkChanged"/> after editing it.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (subMesh >= _subMeshes.Length) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        _allTriangles = null;
        Version++;
    }

    /// <summary>
    /// Replaces this mesh by the combination of <paramref name="combine"/>: each entry adds all
    /// vertices of its mesh and the triangles of its one sub-mesh. Vertex streams and bind poses
    /// are concatenated and bone indices shifted past the bones of earlier entries.
    /// </summary>
    /// <param name="mergeSubMeshes">One sub-mesh for everything instead of one per entry.</param>
    /// <param name="useMatrices">Move each entry's vertices by its transform.</param>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true) =>
        MeshCombiner.Combine(this, combine, mergeSubMeshes, useMatrices);

    /// <summary>Empties every stream and leaves one empty sub-mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _boneWeights = [];
        _bindPoses = [];
        _subMeshes = [[]];
        _allTriangles = null;
        Version++;
    }

    private static int[] Concatenate(int[][] parts)
    {
        var total = 0;
        foreach (var part in parts) total += part.Length;
        var all = new int[total];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(all, at);
            at += part.Length;
        }
        return all;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        _allTriangles = null;
        Version++;
    }

    /// <summary>Smooth normals from the area-weighted normals of the triangles around each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var triangles = Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>The front-facing normal of a clockwise triangle, its length twice the triangle's area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Why this mesh cannot be drawn, or null when it can.</summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_uv.Length != 0 && _uv.Length != n) return $"{_uv.Length} texture coordinates for {n} vertices";
        if (_colors.Length != 0 && _colors.Length != n) return $"{_colors.Length} colours for {n} vertices";
        if (_boneWeights.Length != 0 && _boneWeights.Length != n) return $"{_boneWeights.Length} bone weights for {n} vertices";
        for (var s = 0; s < _subMeshes.Length; s++)
        {
            var triangles = _subMeshes[s];
            if (triangles.Length % 3 != 0) return $"{triangles.Length} triangle indices in sub-mesh {s} is not a multiple of 3";
            foreach (var index in triangles)
                if ((uint)index >= (uint)n) return $"triangle index {index} outside {n} vertices";
        }
        foreach (var weight in _boneWeights)
            if (weight.MaxIndex >= _bindPoses.Length && weight.HasWeights) return $"a bone index beyond the {_bindPoses.Length} bind poses";
        return null;
    }

    private void Change<T>(ref T[] field, T[] value)
    {
        field = value ?? throw new ArgumentNullException(nameof(value));
        Version++;
    }

    public override string ToString() => Name;
}
