/*
 * Joins the chosen sub-meshes of several meshes into one target mesh. Combine goes over the
 * entries twice: the first pass checks them and adds up the sizes, the second fills new arrays,
 * and only then is the target cleared and written. A bad entry therefore throws before the target
 * is touched, and the target may itself be one of the sources.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Builds one mesh from several, as characters are put together from parts.</summary>
internal static class MeshCombiner
{
    public static void Combine(Mesh target, CombineInstance[] combine, bool mergeSubMeshes, bool useMatrices)
    {
        ArgumentNullException.ThrowIfNull(combine);
        int vertexCount = 0, boneCount = 0;
        bool anyNormals = false, anyUv = false, anyColors = false, anyWeights = false;
        foreach (var entry in combine)
        {
            var mesh = entry.Mesh ?? throw new ArgumentException("A combine entry has no mesh.", nameof(combine));
            // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so
            // one comparison rejects both ends.
            if ((uint)entry.SubMeshIndex >= (uint)mesh.SubMeshCount)
                throw new ArgumentException($"Mesh \"{mesh.Name}\" has no sub-mesh {entry.SubMeshIndex}.", nameof(combine));
            // An entry brings in all vertices of its mesh, not just those its sub-mesh uses; a
            // mesh listed twice is counted and copied twice.
            vertexCount += mesh.VertexCount;
            boneCount += mesh.BindPoses.Length;
            anyNormals |= mesh.Normals.Length > 0;
            anyUv |= mesh.Uv.Length > 0;
            anyColors |= mesh.Colors.Length > 0;
            anyWeights |= mesh.BoneWeights.Length > 0;
        }

        var vertices = new Vector3[vertexCount];
        // A channel no source has stays empty; if one source has it, it must cover every vertex,
        // so the loops below fill the gaps with defaults.
        var normals = anyNormals ? new Vector3[vertexCount] : [];
        var uv = anyUv ? new Vector2[vertexCount] : [];
        var colors = anyColors ? new Color[vertexCount] : [];
        var weights = anyWeights ? new BoneWeight[vertexCount] : [];
        var bindPoses = new Matrix4x4[boneCount];
        var subMeshes = new List<int[]>(combine.Length);
        int vertexBase = 0, boneBase = 0;
        foreach (var entry in combine)
        {
            var mesh = entry.Mesh;
            var n = mesh.VertexCount;
            for (var i = 0; i < n; i++)
                vertices[vertexBase + i] = useMatrices ? Vector3.Transform(mesh.Vertices[i], entry.Transform) : mesh.Vertices[i];
            if (anyNormals)
                for (var i = 0; i < n; i++)
                {
                    var normal = mesh.Normals.Length > 0 ? mesh.Normals[i] : Vector3.UnitY;
                    normals[vertexBase + i] = useMatrices ? Vector3.Normalize(Vector3.TransformNormal(normal, entry.Transform)) : normal;
                }
            if (anyUv)
                for (var i = 0; i < n; i++) uv[vertexBase + i] = mesh.Uv.Length > 0 ? mesh.Uv[i] : Vector2.Zero;
            if (anyColors)
                for (var i = 0; i < n; i++) colors[vertexBase + i] = mesh.Colors.Length > 0 ? mesh.Colors[i] : Color.White;
            // This mesh's bind poses start at boneBase in the joined array, so its weights are
            // offset by the same amount.
            if (anyWeights)
                for (var i = 0; i < n; i++)
                    weights[vertexBase + i] = mesh.BoneWeights.Length > 0 ? mesh.BoneWeights[i].Offset(boneBase) : default;
            mesh.BindPoses.CopyTo(bindPoses, boneBase);

            var source = mesh.GetTriangles(entry.SubMeshIndex);
            var triangles = new int[source.Length];
            // Indices count from the mesh's own first vertex: after a first mesh of 4 vertices,
            // index 2 of the second becomes 6.
            for (var i = 0; i < source.Length; i++) triangles[i] = source[i] + vertexBase;
            subMeshes.Add(triangles);
            vertexBase += n;
            boneBase += mesh.BindPoses.Length;
        }

        target.Clear();
        target.Vertices = vertices;
        target.Normals = normals;
        target.Uv = uv;
        target.Colors = colors;
        target.BoneWeights = weights;
        target.BindPoses = bindPoses;
        if (mergeSubMeshes)
        {
            var all = new List<int>();
            foreach (var part in subMeshes) all.AddRange(part);
            target.Triangles = all.ToArray();
            return;
        }
        // Sub-mesh i comes from entry i, so materials must follow the entries' order. An empty
        // list still leaves one sub-mesh.
        target.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (var i = 0; i < subMeshes.Count; i++) target.SetTriangles(subMeshes[i], i);
    }
}
