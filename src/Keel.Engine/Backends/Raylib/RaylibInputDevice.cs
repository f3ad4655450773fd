using System.Numerics;
using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// The mouse and keyboard of the Raylib window. Raylib measures from the top left, y down; this
/// device turns that to bottom left, y up. With the event hook in place it counts every button
/// change and wheel event, so that quick clicks are not lost.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly KeyboardKey[] Keys = CreateKeyMap();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _pressedInPoll = new();

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    public float ScrollDelta { get; private set; }

    public int PointerTransitions { get; private set; } = -1;

    public void Sample()
    {
        var mouse = Raylib.GetMousePosition();
        PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        IsPointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (GlfwEventHook.IsInstalled)
        {
            PointerTransitions = GlfwEventHook.TakeButtonChanges();
            ScrollDelta = GlfwEventHook.TakeScroll();
        }
        else
        {
            PointerTransitions = -1;
            ScrollDelta = Raylib.GetMouseWheelMove();
        }
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        // Raylib queues every key press of the poll, while its key state is only the state at the poll.
        _pressedInPoll.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed()) _pressedInPoll.Add((KeyboardKey)k);
    }

    public void TakeTypedText(System.Text.StringBuilder into) => into.Append(_typed);

    public bool IsKeyDown(KeyCode key) => ToRaylib(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    public bool WasKeyTapped(KeyCode key) => _pressedInPoll.Count > 0 && ToRaylib(key) is var k && k != KeyboardKey.Null && _pressedInPoll.Contains(k) && !Raylib.IsKeyDown(k);

    /// <summary>The Raylib key for a key code, or <see cref="KeyboardKey.Null"/> for one the keyboard does not have.</summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] CreateKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.RightAlt + 1];
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        for (var i = 0; i <= 9; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
