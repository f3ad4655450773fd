using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Assets;

namespace Keel.Benchmarks.Assets;

/// <summary>
/// A 200-object character (a root and 199 drawn parts) taken from the asset pool, which instances
/// the template read from its bundle, against the floor: the same tree built by hand in code.
/// Both destroy their tree at once and step the engine once, as a game does between two
/// characters, so that new components start and destroyed trees are let go: every iteration
/// starts from the same scene and the heap does not grow.
/// </summary>
[MemoryDiagnoser]
public class AssetPoolInstanceBenchmark
{
    private const int Parts = 199;
    private const float FrameTime = 1f / 60;

    private BenchBundles _bundles = null!;
    private Mesh _mesh = null!;
    private Material _material = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bundles = new BenchBundles([BenchBundles.Meshes("mesh_part"), BenchBundles.Template("ava_crowd", Parts, "mesh_part")]);
        EngineObject.DestroyImmediate((GameObject)_bundles.Loader.LoadSync("ava_crowd", ASSET_TYPE.GO, true)!);
        _mesh = (Mesh)CAssetPool.GetInstance().GetBundle("mesh_part")!.LoadAsset<Mesh>("mesh_part")!;
        _material = new Material("m", new Color(1, 0, 0));
    }

    [Benchmark(Baseline = true)]
    public void BuildByHand()
    {
        var root = new GameObject("ava_crowd");
        for (var i = 0; i < Parts; i++)
        {
            var part = new GameObject("part" + i);
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = new System.Numerics.Vector3(i % 10, i / 10, 0);
            part.AddComponent<MeshFilter>().SharedMesh = _mesh;
            part.AddComponent<MeshRenderer>().SharedMaterial = _material;
        }
        EngineObject.DestroyImmediate(root);
        _bundles.Engine.Step(FrameTime);
    }

    [Benchmark]
    public void InstanceFromPool()
    {
        EngineObject.DestroyImmediate(CAssetPool.GetInstance().GetGO("ava_crowd"));
        _bundles.Engine.Step(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _bundles.Dispose();
}
