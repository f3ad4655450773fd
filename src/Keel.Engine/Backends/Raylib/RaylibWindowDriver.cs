using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// Runs an engine in a Raylib window: every frame the engine steps, then the frame is drawn
/// and shown. Follows the engine's target frame rate, vertical sync and screen size.
/// </summary>
public sealed class RaylibWindowDriver
{
    private readonly Engine _engine;
    private readonly WindowOptions _options;
    private int _appliedFrameRate;
    private int _appliedVSync;

    public RaylibWindowDriver(Engine engine, WindowOptions options)
    {
        if (options.ScreenshotPath is not null && options.Frames is not > 0)
            throw new ArgumentException("A screenshot needs the number of frames to run first.", nameof(options));
        _engine = engine;
        _options = options;
    }

    /// <summary>Why no window can open here, or null when one can. Raylib crashes the process instead of failing, so ask first.</summary>
    public static string? WhyNoWindow() => X11Display.WhyUnavailable();

    /// <summary>Opens the window, runs the frames and closes it. Returns the number of frames shown.</summary>
    /// <exception cref="InvalidOperationException">No window can be opened.</exception>
    /// <exception cref="IOException">The screenshot could not be taken or written.</exception>
    public int Run()
    {
        if (WhyNoWindow() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_engine.Quality.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        // Closing a window that never opened crashes inside Raylib.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened; see the Raylib log above.");
        try
        {
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            // A window is where the game is heard; without a sound card its sources keep time silently.
            _engine.Audio.Device ??= RaylibAudioDevice.Open();
            _appliedVSync = _engine.Quality.VSyncCount;
            ApplyFrameRate(force: true);
            using var backend = new RaylibRenderBackend(_options.FontData);
            if (!GlfwEventHook.Install()) Log.Warning("The window's input events cannot be heard one by one: a press and release inside one frame will be missed.");
            var previousDevice = _engine.Input.Device;
            _engine.Input.Device = new RaylibInputDevice();
            try
            {
                return RunFrames(backend);
            }
            finally
            {
                _engine.Input.Device = previousDevice;
            }
        }
        finally
        {
            GlfwEventHook.Uninstall();
            Raylib.CloseWindow();
        }
    }

    private int RunFrames(RaylibRenderBackend backend)
    {
        var frames = 0;
        var screenshotSaved = false;
        while (_options.Frames is not { } limit || frames < limit)
        {
            if (Raylib.WindowShouldClose() || _engine.App.IsQuitRequested) break;
            ApplyFrameRate(force: false);
            _engine.Screen.Width = Raylib.GetScreenWidth();
            _engine.Screen.Height = Raylib.GetScreenHeight();
            _engine.Step(Raylib.GetFrameTime());
            SceneRenderer.Draw(_engine, backend);
            frames++;
            if (_options.ScreenshotPath is { } path && frames == _options.Frames)
            {
                if (!backend.SaveScreenshot(path)) throw new IOException($"The screenshot could not be written to {path}.");
                screenshotSaved = true;
            }
            backend.EndFrame();
        }
        if (_options.ScreenshotPath is not null && !screenshotSaved)
            throw new IOException($"The window stopped after {frames} of {_options.Frames} frames, before the screenshot.");
        return frames;
    }

    private void ApplyFrameRate(bool force)
    {
        var rate = Math.Max(0, _options.FrameRate ?? _engine.App.TargetFrameRate);
        if (force || rate != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            _appliedFrameRate = rate;
        }
        var vsync = _engine.Quality.VSyncCount;
        if (vsync == _appliedVSync) return;
        if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _appliedVSync = vsync;
    }
}
