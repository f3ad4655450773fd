using BenchmarkDotNet.Attributes;
using Keel.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// The CPU side of the crowd frame, without a GPU: the engine's culling, bone palettes, sorting
/// and batching of the crowd into a backend that records the draw calls, against the floor: a
/// plain loop that issues the same recorded calls into the same kind of backend. The difference
/// is what the engine costs per frame before any pixel is drawn.
/// </summary>
[MemoryDiagnoser]
public class CrowdCullSortBatchBenchmarks
{
    private CrowdScene _scene = null!;
    private RecordingBackend _recorded = null!;
    private RecordingBackend _sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new CrowdScene();
        _scene.Engine.Screen.Width = 960;
        _scene.Engine.Screen.Height = 540;
        _recorded = new RecordingBackend();
        SceneRenderer.Draw(_scene.Engine, _recorded);
        _sink = new RecordingBackend();
        // Both sides fill the sink's buffers once before they are measured.
        _recorded.Replay(_sink);
        Console.WriteLine($"// crowd frame: {_recorded.DrawCalls} draw calls for {_recorded.Instances} objects");
    }

    [Benchmark(Baseline = true)]
    public void RecordedCallsLoop() => _recorded.Replay(_sink);

    [Benchmark]
    public void EngineCullSortBatch() => SceneRenderer.Draw(_scene.Engine, _sink);
}
