using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The raw pointer and key state of one device, sampled once per frame by the engine's input.
/// Positions are screen pixels with the origin at the bottom left, y up.
/// </summary>
public interface IInputDevice
{
    /// <summary>Reads the device's state for the frame about to run.</summary>
    void Sample();

    Vector2 PointerPosition { get; }

    /// <summary>The left mouse button on the desktop; it is touch 0.</summary>
    bool IsPointerDown { get; }

    /// <summary>
    /// How often the button changed between the last two samples, counting changes that cancelled
    /// out (a press and release inside one sample is 2), or -1 when the device only knows its state
    /// at each sample.
    /// </summary>
    int PointerTransitions => -1;

    /// <summary>Wheel notches turned since the last sample, positive away from the user.</summary>
    float ScrollDelta { get; }

    bool IsKeyDown(KeyCode key);

    /// <summary>
    /// Whether the key went down and up again between the last two samples (a quick tap, or a slow
    /// frame), which its state at the samples alone would miss.
    /// </summary>
    bool WasKeyTapped(KeyCode key) => false;

    /// <summary>Appends the characters typed since the last sample (the window's character input, CJK included).</summary>
    void TakeTypedText(System.Text.StringBuilder into)
    {
    }
}
