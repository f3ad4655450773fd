using BenchmarkDotNet.Attributes;
using Keel.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// The CPU side of a window frame of the sample game's crowd (<see cref="CastCrowdScene"/>),
/// without a GPU: a step of the engine (100 characters' clips, the four-legged ones' leans) and
/// its culling, bone palettes, sorting and batching into a backend that records the draw calls,
/// against the floor: a plain loop issuing the same recorded calls into the same kind of backend.
/// </summary>
[MemoryDiagnoser]
public class CastStepBenchmarks
{
    private CastCrowdScene _scene = null!;
    private RecordingBackend _recorded = null!;
    private RecordingBackend _sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new CastCrowdScene();
        _scene.Engine.Screen.Width = 1280;
        _scene.Engine.Screen.Height = 720;
        _recorded = new RecordingBackend();
        SceneRenderer.Draw(_scene.Engine, _recorded);
        _sink = new RecordingBackend();
        _recorded.Replay(_sink);
        Console.WriteLine($"// cast frame: {_recorded.DrawCalls} draw calls for {_recorded.Instances} objects");
    }

    [Benchmark(Baseline = true)]
    public void RecordedCallsLoop() => _recorded.Replay(_sink);

    [Benchmark]
    public void EngineCullSortBatch() => SceneRenderer.Draw(_scene.Engine, _sink);

    [Benchmark]
    public void EngineStepAndCullSortBatch()
    {
        _scene.Engine.Step(1f / 60f);
        SceneRenderer.Draw(_scene.Engine, _sink);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
