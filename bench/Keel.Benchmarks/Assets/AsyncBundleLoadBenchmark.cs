using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Pack.Bundles;

namespace Keel.Benchmarks.Assets;

/// <summary>
/// 100 small character bundles that share five mesh bundles, loaded asynchronously all at once
/// until every callback has its instance, against loading the same 100 synchronously. Each load
/// starts from an empty pool; the bundle file reads of every load are counted and printed at
/// the end (105 means each file was read once).
/// </summary>
public class AsyncBundleLoadBenchmark
{
    private const int Characters = 100;
    private const int Shared = 5;

    private BenchBundles _bundles = null!;
    private readonly string[] _names = new string[Characters];
    private int _answered;
    private EVENT_ELEMENT _answer = null!;
    private int _readsBefore;
    private readonly SortedSet<int> _readsPerLoad = new();

    [GlobalSetup]
    public void Setup()
    {
        var sources = new List<BundleSource>();
        var meshes = new string[Shared];
        for (var i = 0; i < Shared; i++) sources.Add(BenchBundles.Meshes(meshes[i] = "mesh_" + i));
        for (var i = 0; i < Characters; i++)
        {
            _names[i] = "ava_" + i;
            sources.Add(BenchBundles.Template(_names[i], 4, meshes[i % Shared], meshes[(i + 1) % Shared]));
        }
        _bundles = new BenchBundles(sources);
        _answer = _ => _answered++;
    }

    [IterationSetup]
    public void EmptyPool()
    {
        CAssetPool.GetInstance().ClearBufferMemory();
        CAssetPool.GetInstance().ClearBundlePool();
        _readsBefore = _bundles.Engine.Bundles.FilesRead;
    }

    [IterationCleanup]
    public void CountReads() => _readsPerLoad.Add(_bundles.Engine.Bundles.FilesRead - _readsBefore);

    [Benchmark(Baseline = true)]
    public void LoadSync()
    {
        for (var i = 0; i < Characters; i++) _bundles.Loader.LoadSync(_names[i], ASSET_TYPE.GO, true);
    }

    [Benchmark]
    public void LoadAsync()
    {
        _answered = 0;
        for (var i = 0; i < Characters; i++) _bundles.Loader.LoadAsync(_names[i], _answer, ASSET_TYPE.GO, null);
        while (_answered < Characters)
        {
            Thread.Yield();
            _bundles.Engine.Step(0.016f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// bundle file reads per load of {Characters} characters and {Shared} shared bundles: {string.Join(", ", _readsPerLoad)}");
        _bundles.Dispose();
    }
}
