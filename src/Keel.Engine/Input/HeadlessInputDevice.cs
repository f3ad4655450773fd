using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// An input device driven by code: tests and bots set the pointer and keys before a frame, and
/// the engine sees that state from the next poll on. Scrolling adds up until the next poll.
/// </summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _sampled = new();
    private readonly HashSet<KeyCode> _pendingTaps = new();
    private readonly HashSet<KeyCode> _sampledTaps = new();
    private float _pendingScroll;
    private int _pendingTransitions;
    private bool _lastPressed;
    private readonly System.Text.StringBuilder _pendingText = new();
    private readonly System.Text.StringBuilder _sampledText = new();

    public Vector2 Pointer { get; set; }

    public bool Pressed { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    public int PointerTransitions { get; private set; }

    public float ScrollDelta { get; private set; }

    public void Press(KeyCode key) => _held.Add(key);

    public void Release(KeyCode key) => _held.Remove(key);

    /// <summary>A press and release of a key that both arrive before the next poll.</summary>
    public void TapKey(KeyCode key) => _pendingTaps.Add(key);

    public void Scroll(float notches) => _pendingScroll += notches;

    /// <summary>Types text, as the window's character input would deliver it, seen from the next poll.</summary>
    public void Type(string text) => _pendingText.Append(text);

    public void TakeTypedText(System.Text.StringBuilder into) => into.Append(_sampledText);

    /// <summary>Puts the pointer down at a place (or moves it there while down).</summary>
    public void TouchAt(Vector2 position)
    {
        Pointer = position;
        Pressed = true;
    }

    public void Lift() => Pressed = false;

    /// <summary>A press and release at a place that both arrive before the next poll, as a quick click or a touchpad tap does.</summary>
    public void Tap(Vector2 position)
    {
        Pointer = position;
        _pendingTransitions += 2;
    }

    public void Sample()
    {
        PointerPosition = Pointer;
        IsPointerDown = Pressed;
        PointerTransitions = _pendingTransitions + (Pressed != _lastPressed ? 1 : 0);
        _pendingTransitions = 0;
        _lastPressed = Pressed;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;
        _sampledText.Clear().Append(_pendingText);
        _pendingText.Clear();
        _sampled.Clear();
        _sampled.UnionWith(_held);
        _sampledTaps.Clear();
        _sampledTaps.UnionWith(_pendingTaps);
        _pendingTaps.Clear();
    }

    public bool IsKeyDown(KeyCode key) => _sampled.Contains(key);

    public bool WasKeyTapped(KeyCode key) => _sampledTaps.Count > 0 && _sampledTaps.Contains(key) && !_sampled.Contains(key);
}
