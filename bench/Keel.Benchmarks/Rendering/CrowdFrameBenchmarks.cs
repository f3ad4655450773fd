using BenchmarkDotNet.Attributes;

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
public class CrowdFrameBenchmarks : RecordedFrameBenchmarks
{
    private RawRaylibCrowd? _raw;

    [GlobalSetup]
    public void Setup()
    {
        CrowdScene? scene = null;
        Prepare(960, 540, () => (scene = new CrowdScene()).Engine);
        _raw = new RawRaylibCrowd(scene!);
    }

    [Benchmark]
    public void RaylibGpuSkinned() => _raw!.DrawGpuSkinned();

    [Benchmark]
    public void RaylibCpuSkinned() => _raw!.DrawCpuSkinned();

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw?.Dispose();
        Close();
    }
}
