using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Raylib_cs;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// A window frame of the sample game's ground with 100 dressed, animated characters of its cast
/// (<see cref="CastCrowdScene"/>) at the game's 1280×720, against the raw floor: the very draw
/// calls the engine made for one frame of that scene, recorded once and issued again into the same
/// Raylib backend. <see cref="WindowFrame"/> is what the window's loop does each frame (a step of
/// the engine, with animation and skinning palettes, then the drawing), so 1000 / its time in ms
/// is the window's frame rate. Needs a display (xvfb-run).
/// </summary>
public class CastFrameBenchmarks
{
    private CastCrowdScene? _scene;
    private RaylibRenderBackend? _backend;
    private RecordingBackend? _recorded;

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkWindow.Open(1280, 720);
        _scene = new CastCrowdScene();
        _backend = BenchmarkWindow.Backend(_scene.Engine);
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
    public void EngineFrame()
    {
        SceneRenderer.Draw(_scene!.Engine, _backend!);
        _backend!.EndFrame();
    }

    [Benchmark]
    public void WindowFrame()
    {
        _scene!.Engine.Step(1f / 60f);
        SceneRenderer.Draw(_scene.Engine, _backend!);
        _backend!.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend?.Dispose();
        Raylib.CloseWindow();
        _scene?.Dispose();
    }
}
