using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Raylib_cs;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// One drawn frame of 100 skinned characters and 300 static meshes: through the engine (draw
/// lists, materials, GPU skinning) against raw Raylib calls on the same meshes (the baseline),
/// and raw Raylib with the skinning done on the CPU. Needs a display (xvfb-run).
/// </summary>
public class CrowdFrameBenchmarks
{
    private CrowdScene? _scene;
    private RaylibRenderBackend? _backend;
    private RawRaylibCrowd? _raw;

    [GlobalSetup]
    public void Setup()
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(960, 540, "Keel benchmark");
        Raylib.SetTargetFPS(0);
        _scene = new CrowdScene();
        _scene.Engine.Screen.Width = 960;
        _scene.Engine.Screen.Height = 540;
        _backend = new RaylibRenderBackend(null);
        _raw = new RawRaylibCrowd(_scene);
    }

    [Benchmark(Baseline = true)]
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
