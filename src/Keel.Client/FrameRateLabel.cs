/*
 * Counts Update calls against real time and rewrites an overlay text each time at least half a
 * second has passed. The text is in the engine's overlay only while the component is enabled.
 */
using System.Numerics;
using Keel.Engine;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

/// <summary>Shows the measured frame rate in the top-left corner of the screen.</summary>
internal sealed class FrameRateLabel : Component
{
    private const float Margin = 16f;
    private const float RefreshSeconds = 0.5f;

    private readonly OverlayText _rate = new("FPS --", Vector2.Zero, 28f) { Color = Color.Yellow };
    private float _windowStart;
    private int _windowFrames;

    /// <summary>Frames per real second over the last half second.</summary>
    public float FramesPerSecond { get; private set; }

    protected override void OnEnable()
    {
        GameEngine.Current.Rendering.Overlay.Add(_rate);
        // Starting a new window here keeps the time spent disabled out of the next average.
        _windowStart = Time.RealtimeSinceStartup;
        _windowFrames = 0;
    }

    protected override void OnDisable() => GameEngine.Current.Rendering.Overlay.Remove(_rate);

    protected override void Update()
    {
        // Set again each frame so the label stays at the top when the screen height changes.
        _rate.Position = new Vector2(Margin, GameEngine.Current.Screen.Height - Margin);
        _windowFrames++;
        var now = Time.RealtimeSinceStartup;
        var elapsed = now - _windowStart;
        if (elapsed < RefreshSeconds) return;
        // The early return guarantees at least 0.5 here, so the division is never by zero; 30
        // frames in 0.5 seconds give 60.
        FramesPerSecond = _windowFrames / elapsed;
        _rate.Text = $"FPS {FramesPerSecond:0}";
        _windowStart = now;
        _windowFrames = 0;
    }
}
