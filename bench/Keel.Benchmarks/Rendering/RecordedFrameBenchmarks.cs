using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Raylib_cs;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// A drawn frame of a scene in a window (uncapped) against its equal-work floor: the very draw
/// calls the engine made for one frame of that scene, recorded once and issued again into the
/// same Raylib backend. Needs a display (xvfb-run).
/// </summary>
public abstract class RecordedFrameBenchmarks
{
    private Keel.Engine.Engine? _engine;
    private RecordingBackend? _recorded;

    protected RaylibRenderBackend? Backend { get; private set; }

    /// <summary>Opens the window, then builds the scene (its meshes may need the window's context) and records its frame.</summary>
    protected void Prepare(int width, int height, Func<Keel.Engine.Engine> build)
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Keel benchmark");
        Raylib.SetTargetFPS(0);
        _engine = build();
        _engine.Screen.Width = width;
        _engine.Screen.Height = height;
        Backend = new RaylibRenderBackend(null);
        _recorded = new RecordingBackend();
        SceneRenderer.Draw(_engine, _recorded);
    }

    [Benchmark(Baseline = true)]
    public void RecordedCallsFrame()
    {
        _recorded!.Replay(Backend!);
        Backend!.EndFrame();
    }

    [Benchmark]
    public void EngineFrame()
    {
        SceneRenderer.Draw(_engine!, Backend!);
        Backend!.EndFrame();
    }

    protected void Close()
    {
        Backend?.Dispose();
        Raylib.CloseWindow();
    }
}
