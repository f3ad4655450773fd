using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks;

/// <summary>
/// 10,000 downward ground rays on the sample world's terrain (8,192 triangles among the world's
/// colliders), through the physics world's hierarchies against the floor: the same rays tested
/// against every terrain triangle in a plain loop. Results are per ray.
/// </summary>
[MemoryDiagnoser]
public class GroundRayBenchmark
{
    private const int RayCount = 10_000;

    private KeelEngine _engine = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _triangles = null!;
    private int _mapMask;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        SampleWorld.Load();
        var terrain = GameObject.Find("terrain")!.GetComponent<MeshCollider>()!;
        var mesh = terrain.Tree!.Mesh;
        var indices = mesh.Triangles;
        _triangles = new Vector3[indices.Length];
        // The terrain sits at the origin unturned, so its mesh space is world space.
        for (var i = 0; i < indices.Length; i++) _triangles[i] = mesh.Vertices[indices[i]];
        var random = new Random(7);
        _origins = new Vector3[RayCount];
        for (var i = 0; i < RayCount; i++)
            _origins[i] = new Vector3((float)random.NextDouble() * SampleWorld.Size, 100f, (float)random.NextDouble() * SampleWorld.Size);
        _mapMask = Layers.GetMask("Map");
        Keel.Engine.Physics.SyncTransforms();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
    public float BruteForceTriangles()
    {
        var sum = 0f;
        var down = -Vector3.UnitY;
        foreach (var origin in _origins)
        {
            var best = float.PositiveInfinity;
            for (var t = 0; t < _triangles.Length; t += 3)
                if (ShapeMath.RayTriangle(origin, down, _triangles[t], _triangles[t + 1], _triangles[t + 2], out var d, out _, out _) && d < best)
                    best = d;
            sum += best <= 100f ? 100f - best : -1f;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public float PhysicsRaycast()
    {
        var sum = 0f;
        var down = -Vector3.UnitY;
        foreach (var origin in _origins)
            sum += Keel.Engine.Physics.Raycast(origin, down, out var hit, 100f, _mapMask) ? hit.Point.Y : -1f;
        return sum;
    }
}
