using BenchmarkDotNet.Attributes;
using Keel.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// A window frame of the sample game's ground with 100 dressed, animated characters of its cast
/// (<see cref="CastCrowdScene"/>) at the game's 1280×720, against the recorded calls of one frame
/// of it. <see cref="WindowFrame"/> is what the window's loop does each frame (a step of the
/// engine, with clips, leans and bone palettes, then the drawing), so 1000 / its time in ms is
/// the window's frame rate.
/// </summary>
public class CastFrameBenchmarks : RecordedFrameBenchmarks
{
    private CastCrowdScene? _scene;

    [GlobalSetup]
    public void Setup() => Prepare(1280, 720, () => (_scene = new CastCrowdScene()).Engine);

    [Benchmark]
    public void WindowFrame()
    {
        _scene!.Engine.Step(1f / 60f);
        SceneRenderer.Draw(_scene.Engine, Backend!);
        Backend!.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Close();
        _scene?.Dispose();
    }
}
