using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks;

/// <summary>
/// 1,000 path queries between random points across the sample world's baked navigation mesh,
/// against their floor: finding the nearest mesh points of the same two ends, which every query
/// does before it searches. Results are per query.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmark
{
    private const int QueryCount = 1_000;

    private KeelEngine _engine = null!;
    private NavMesh _mesh = null!;
    private Vector3[] _starts = null!;
    private Vector3[] _ends = null!;
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        SampleWorld.Load();
        _mesh = SampleWorld.Bake(_engine);
        var random = new Random(11);
        _starts = new Vector3[QueryCount];
        _ends = new Vector3[QueryCount];
        for (var i = 0; i < QueryCount; i++)
        {
            _starts[i] = new Vector3((float)random.NextDouble() * SampleWorld.Size, 2f, (float)random.NextDouble() * SampleWorld.Size);
            _ends[i] = new Vector3((float)random.NextDouble() * SampleWorld.Size, 2f, (float)random.NextDouble() * SampleWorld.Size);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = QueryCount)]
    public int NearestPointsOnly()
    {
        var found = 0;
        for (var i = 0; i < QueryCount; i++)
            if (_mesh.FindNearestPoint(_starts[i], Layers.Map, out _, out _) && _mesh.FindNearestPoint(_ends[i], Layers.Map, out _, out _)) found++;
        return found;
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int CalculatePath()
    {
        var corners = 0;
        for (var i = 0; i < QueryCount; i++)
            if (_mesh.CalculatePath(_starts[i], _ends[i], Layers.Map, _path)) corners += _path.CornerCount;
        return corners;
    }
}
