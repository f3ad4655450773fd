/*
 * Checks how several meshes are joined into one, with sub-meshes kept apart or merged. A helper
 * builds small meshes whose positions, UVs and bone weights depend on the vertex index, so a
 * combined element can be traced to its source. The expected indices are the source ones shifted
 * by the vertices or bones of the entries before.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class MeshCombineTests
{
    /// <summary>
    /// Needs at least three vertices, since the triangle uses 0 to 2. Bone indices wrap: with 3
    /// bones, vertex 3 gets bones 0 and 1.
    /// </summary>
    private static Mesh Part(string name, int vertices, int bones, Vector3 at)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Enumerable.Range(0, vertices).Select(i => at + new Vector3(i, 0f, 0f)).ToArray(),
            Uv = Enumerable.Range(0, vertices).Select(i => new Vector2(i, 0f)).ToArray(),
            BoneWeights = Enumerable.Range(0, vertices).Select(i => new BoneWeight(i % bones, 0.75f, (i + 1) % bones, 0.25f)).ToArray(),
            BindPoses = Enumerable.Range(0, bones).Select(i => Matrix4x4.CreateTranslation(-i, 0f, 0f)).ToArray(),
        };
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void Sub_meshes_stay_separate_streams_concatenate_and_bone_indices_shift()
    {
        var body = Part("body", 3, 2, Vector3.Zero);
        var weapon = Part("weapon", 4, 3, new Vector3(10f, 0f, 0f));
        weapon.SetTriangles([1, 2, 3], 1);

        var combined = new Mesh("combined");
        var moved = new CombineInstance(weapon, 1) { Transform = Matrix4x4.CreateTranslation(100f, 0f, 0f) };
        // An entry brings its whole vertex and bone streams even when it names one sub-mesh.
        // Vertices therefore start at 0, 3 and 7, and bones at 0, 2 and 5.
        combined.CombineMeshes([new CombineInstance(body), moved, new CombineInstance(weapon)], mergeSubMeshes: false, useMatrices: false);

        Assert.Equal(3 + 4 + 4, combined.VertexCount);
        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal([0, 1, 2], combined.GetTriangles(0));
        // The weapon's second sub-mesh is 1, 2, 3, moved up by the body's 3 vertices.
        Assert.Equal([4, 5, 6], combined.GetTriangles(1));
        Assert.Equal([7, 8, 9], combined.GetTriangles(2));
        // No transform applied.
        Assert.Equal(new Vector3(10f, 0f, 0f), combined.Vertices[3]);
        Assert.Equal(2 + 3 + 3, combined.BindPoses.Length);
        Assert.Equal(weapon.BindPoses[2], combined.BindPoses[4]);
        Assert.Equal(new BoneWeight(0 + 2, 0.75f, 1 + 2, 0.25f), combined.BoneWeights[3]);
        Assert.Equal(new BoneWeight(0 + 5, 0.75f, 1 + 5, 0.25f), combined.BoneWeights[10]);
        Assert.Equal(new Vector2(3f, 0f), combined.Uv[10]);
        Assert.Null(combined.Validate());
    }

    [Fact]
    public void Merged_and_moved_combination_and_bad_entries()
    {
        var a = Part("a", 3, 1, Vector3.Zero);
        var combined = new Mesh();
        // By default the entries merge into one sub-mesh and transforms apply, so only the first
        // copy rises by 5.
        combined.CombineMeshes([new CombineInstance(a) { Transform = Matrix4x4.CreateTranslation(0f, 5f, 0f) }, new CombineInstance(a)]);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], combined.Triangles);
        Assert.Equal(new Vector3(0f, 5f, 0f), combined.Vertices[0]);
        Assert.Equal(Vector3.Zero, combined.Vertices[3]);
        // The part has only sub-mesh 0, so asking for 3 throws.
        Assert.Throws<ArgumentException>(() => combined.CombineMeshes([new CombineInstance(a, 3)]));
    }
}
