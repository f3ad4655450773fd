using System.Diagnostics;

namespace Keel.Engine;

/// <summary>
/// Runs an engine's frames without a window and without drawing, for tests, servers' bots and
/// batch runs: every frame step happens, as fast as the steps allow.
/// </summary>
public sealed class HeadlessDriver
{
    private readonly Engine _engine;

    /// <param name="engine">The engine to run.</param>
    /// <param name="fixedFrameSeconds">The frame time every step gets; null measures the real time of each frame instead.</param>
    public HeadlessDriver(Engine engine, float? fixedFrameSeconds = 1f / 60f)
    {
        if (fixedFrameSeconds is <= 0f) throw new ArgumentOutOfRangeException(nameof(fixedFrameSeconds), "A frame lasts more than zero seconds.");
        _engine = engine;
        FixedFrameSeconds = fixedFrameSeconds;
    }

    public float? FixedFrameSeconds { get; }

    /// <summary>Runs <paramref name="frames"/> frames, or until the application quits when null. Returns the frames run.</summary>
    public int Run(int? frames = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var run = 0;
        while ((frames is null || run < frames) && !_engine.App.IsQuitRequested)
        {
            var now = clock.Elapsed;
            _engine.Step(FixedFrameSeconds ?? (float)(now - last).TotalSeconds);
            last = now;
            run++;
        }
        return run;
    }
}
