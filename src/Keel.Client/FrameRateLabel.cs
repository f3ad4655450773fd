using System.Numerics;
using Keel.Engine;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

/// <summary>Shows the measured frame rate and a greeting in the top-left corner of the screen.</summary>
internal sealed class FrameRateLabel : Component
{
    public const string Greeting = "欢迎来到 Keel";

    private const float Margin = 16f;
    private const float RefreshSeconds = 0.5f;

    private readonly OverlayText _rate = new("FPS --", Vector2.Zero, 28f) { Color = Color.Yellow };
    private readonly OverlayText _greeting = new(Greeting, Vector2.Zero, 32f);
    private float _windowStart;
    private int _windowFrames;

    /// <summary>Frames per real second over the last half second.</summary>
    public float FramesPerSecond { get; private set; }

    protected override void OnEnable()
    {
        var overlay = GameEngine.Current.Rendering.Overlay;
        overlay.Add(_rate);
        overlay.Add(_greeting);
        _windowStart = Time.RealtimeSinceStartup;
        _windowFrames = 0;
    }

    protected override void OnDisable()
    {
        var overlay = GameEngine.Current.Rendering.Overlay;
        overlay.Remove(_rate);
        overlay.Remove(_greeting);
    }

    protected override void Update()
    {
        var top = GameEngine.Current.Screen.Height - Margin;
        _rate.Position = new Vector2(Margin, top);
        _greeting.Position = new Vector2(Margin, top - 40f);

        _windowFrames++;
        var now = Time.RealtimeSinceStartup;
        var elapsed = now - _windowStart;
        if (elapsed < RefreshSeconds) return;
        FramesPerSecond = _windowFrames / elapsed;
        _rate.Text = $"FPS {FramesPerSecond:0}";
        _windowStart = now;
        _windowFrames = 0;
    }
}
