using Keel.Engine;
using Raylib_cs;

namespace Keel.Benchmarks.Rendering;

/// <summary>The window the drawn-frame benchmarks draw into: uncapped and quiet. It opens before their scenes are built.</summary>
internal static class BenchmarkWindow
{
    public static void Open(int width, int height)
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Keel benchmark");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The backend for the open window, with the engine's screen set to its size.</summary>
    public static RaylibRenderBackend Backend(Keel.Engine.Engine engine)
    {
        engine.Screen.Width = Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib.GetScreenHeight();
        return new RaylibRenderBackend(null);
    }
}
