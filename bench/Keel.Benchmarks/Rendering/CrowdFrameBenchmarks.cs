using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Raylib_cs;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// One drawn frame of 100 skinned characters and 300 static meshes through the engine, against
/// the equal-work floor: the very draw calls the engine made for that frame (same programs,
/// lights and fog, 100 skinned draws and 3 instanced ones), recorded once and issued again into
/// the same Raylib backend. Under software GL the rasteriser dominates both; the engine's own
/// share is measured without a GPU by <see cref="CrowdCullSortBatchBenchmarks"/>. The raw Raylib
/// frames (no lights, one draw per static mesh) stay as a comparison of GPU and CPU skinning.
/// Needs a display (xvfb-run).
/// </summary>
public class CrowdFrameBenchmarks
{
    private CrowdScene? _scene;
    private RaylibRenderBackend? _backend;
    private RawRaylibCrowd? _raw;
    private RecordingBackend? _recorded;

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkWindow.Open(960, 540);
        _scene = new CrowdScene();
        _backend = BenchmarkWindow.Backend(_scene.Engine);
        _raw = new RawRaylibCrowd(_scene);
        _recorded = new RecordingBackend();
        SceneRenderer.Draw(_scene.Engine, _recorded);
    }

    [Benchmark(Baseline = true)]
    public void RecordedCallsFrame()
    {
        _recorded!.Replay(_backend!);
        _backend!.EndFrame();
    }

    [Benchmark]
    public void RaylibGpuSkinned() => _raw!.DrawGpuSkinned();

    [Benchmark]
    public void RaylibCpuSkinned() => _raw!.DrawCpuSkinned();

    [Benchmark]
    public void EngineFrame()
    {
        SceneRenderer.Draw(_scene!.Engine, _backend!);
        _backend!.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw?.Dispose();
        _backend?.Dispose();
        Raylib.CloseWindow();
    }
}
