using System.Collections.Concurrent;
using Raylib_cs;

namespace Keel.Engine.Tests.Rendering;

/// <summary>
/// One small Raylib window for every drawing test, on its own thread (GL contexts belong to the
/// thread that made them, and a process gets one window). Tests hand it work and get the drawn pixels back.
/// </summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly BlockingCollection<Action> _jobs = new();
    private readonly Thread _thread;
    private RaylibRenderBackend? _backend;
    private int _shots;

    public TestWindow()
    {
        // Raylib kills the process without a display; the tests skip themselves then.
        _thread = new Thread(Loop) { IsBackground = true, Name = "Test window" };
        if (new WindowFactAttribute().Skip is not null) return;
        _thread.Start();
        Run(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "Keel tests");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The test window did not open.");
            _backend = new RaylibRenderBackend(null);
            return 0;
        });
    }

    /// <summary>Runs <paramref name="job"/> on the window's thread; its exceptions come back here.</summary>
    public T Run<T>(Func<T> job)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _jobs.Add(() =>
        {
            try { result = job(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
        return result;
    }

    /// <summary>Draws one frame of the engine (call on the window's thread) and returns its pixels.</summary>
    public Frame Draw(Engine engine)
    {
        engine.Screen.Width = Width;
        engine.Screen.Height = Height;
        SceneRenderer.Draw(engine, _backend!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // KEEL_SHOTS=<folder> keeps every drawn frame as a PNG, for looking at a failing test.
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } dir) Raylib.ExportImage(image, Path.Combine(dir, $"shot{_shots++}.png"));
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            unsafe
            {
                var colors = Raylib.LoadImageColors(image);
                for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                Raylib.UnloadImageColors(colors);
            }
            return new Frame(pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _backend!.EndFrame();
        }
    }

    private void Loop()
    {
        foreach (var job in _jobs.GetConsumingEnumerable()) job();
    }

    public void Dispose()
    {
        if (!_thread.IsAlive) return;
        Run(() =>
        {
            _backend?.Dispose();
            Raylib.CloseWindow();
            return 0;
        });
        _jobs.CompleteAdding();
        _thread.Join();
    }

    /// <summary>A drawn picture; <see cref="At"/> counts y from the bottom, like screen points.</summary>
    public sealed record Frame(Color32[] Pixels, int Width, int Height)
    {
        public Color32 At(int x, int y) => Pixels[(Height - 1 - Math.Clamp(y, 0, Height - 1)) * Width + Math.Clamp(x, 0, Width - 1)];

        public Color32 At(System.Numerics.Vector3 screen) => At((int)screen.X, (int)screen.Y);
    }
}

[CollectionDefinition(Name)]
public sealed class TestWindowCollection : ICollectionFixture<TestWindow>
{
    public const string Name = "Test window";
}
