using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Session;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Characters;

/// <summary>
/// Merging six parts (about 700 vertices each, skinned to 3 of 18 bones) into one character's
/// renderer through the part assembler, against the floor: the same six meshes combined directly
/// with a ready combine list, bone list and material list. Results are per merge, for a look that
/// someone already wears (its mesh is shared) and for a new one.
/// </summary>
[MemoryDiagnoser]
public class PartMergeBenchmark
{
    private const int Parts = 6;

    private KeelEngine _engine = null!;
    private CAvatarPartAssemble _assemble = null!;
    private SkinnedMeshRenderer _direct = null!;
    private CombineInstance[] _combine = null!;
    private Transform?[] _bones = null!;
    private Material?[] _materials = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _ = new HostSession();
        var root = new GameObject("ava_bench");
        var names = new List<string>();
        var parent = root.Transform;
        for (var b = 0; b < 18; b++)
        {
            var bone = new GameObject("Bone" + b).Transform;
            bone.SetParent(b % 3 == 0 ? root.Transform : parent, worldPositionStays: false);
            names.Add(bone.Name);
            parent = bone;
        }
        var avatar = root.AddComponent<CAvatar>();
        avatar.InitPartAssembleScript();
        _assemble = avatar.m_partAssemble!;
        var pool = CAssetPool.GetInstance();
        var combine = new List<CombineInstance>();
        var bones = new List<Transform?>();
        var materials = new List<Material?>();
        for (var p = 0; p < Parts; p++)
        {
            var mesh = MeshPrimitives.Sphere(0.3f, 24, 16);
            var partBones = new[] { names[p * 3], names[p * 3 + 1], names[p * 3 + 2] };
            mesh.BoneWeights = [.. Enumerable.Range(0, mesh.VertexCount).Select(v => BoneWeight.Single(v % 3))];
            mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity];
            var part = new CAvatarPartMeshInfo { name = "p" + p, content = partBones, mesh = mesh, material = new Material("part" + p, Color.White, BuiltinShaders.Character) };
            pool.CacheDontDestroyObj(CAvatarPartAssemble.KeyOf("bench", "p" + p), part);
            _assemble.UpdatePart("slot" + p, "p" + p, "bench");
            combine.Add(new CombineInstance(mesh));
            foreach (var name in partBones) bones.Add(root.Transform.FindDeep(name));
            materials.Add(part.material);
        }
        _combine = [.. combine];
        _bones = [.. bones];
        _materials = [.. materials];
        _direct = new GameObject("direct").AddComponent<SkinnedMeshRenderer>();
    }

    [Benchmark(Baseline = true)]
    public void CombineDirectly()
    {
        var mesh = new Mesh("direct");
        mesh.CombineMeshes(_combine, mergeSubMeshes: false, useMatrices: false);
        _direct.SharedMesh = mesh;
        _direct.Bones = _bones;
        _direct.SharedMaterials = _materials;
    }

    /// <summary>A look someone already wears: the combined mesh is taken from the client's cache.</summary>
    [Benchmark]
    public void MergeParts() => _assemble.MergePart(null, null);

    /// <summary>A look no one wears yet: the parts are combined into a new mesh.</summary>
    [Benchmark]
    public void MergeNewLook()
    {
        CombinedPartMeshes.Current.Clear();
        _assemble.MergePart(null, null);
    }
}
