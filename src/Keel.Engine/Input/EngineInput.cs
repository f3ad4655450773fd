using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The engine's input, polled once at the start of every frame from its device. Between polls
/// every answer stays the same, so all components of a frame see one consistent state.
/// </summary>
public sealed partial class EngineInput
{
    /// <summary>Pointer axes are the pointer's movement in pixels times this; the scroll axis is in wheel notches.</summary>
    public const float PointerAxisScale = 0.1f;

    private const int KeySlots = 512;
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _keysBefore = new bool[KeySlots];
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private IInputDevice? _polled;
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private float _scroll;
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The device to read; none means no input (headless without a test device).</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>The desktop has no gyroscope: it reports unsupported and reads at rest.</summary>
    public Gyroscope Gyro { get; } = new();

    /// <summary>Touch input is always reported; on the desktop the left button is touch 0.</summary>
    public bool TouchSupported => true;

    public Vector2 MousePosition => _pointer;

    public bool GetKey(KeyCode key) => Slot(key) is var s && s >= 0 && _keys[s];

    public bool GetKeyDown(KeyCode key) => Slot(key) is var s && s >= 0 && _keys[s] && !_keysBefore[s];

    public bool GetKeyUp(KeyCode key) => Slot(key) is var s && s >= 0 && !_keys[s] && _keysBefore[s];

    /// <summary>The back key: Escape on the desktop, seen on the frame it is released.</summary>
    public bool BackPressed => GetKeyUp(KeyCode.Escape);

    /// <summary>Appends the characters typed this frame.</summary>
    public void ReadTypedText(System.Text.StringBuilder into) => into.Append(_typed);

    /// <summary>
    /// "Mouse X" and "Mouse Y" (pixels × <see cref="PointerAxisScale"/>, y up), "Mouse ScrollWheel"
    /// (notches, away from the user positive), "Horizontal" and "Vertical" (-1, 0 or 1 from the arrow
    /// keys and WASD, right and up positive); other names read 0.
    /// </summary>
    public float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return _pointerDelta.X * PointerAxisScale;
            case "Mouse Y": return _pointerDelta.Y * PointerAxisScale;
            case "Mouse ScrollWheel": return _scroll;
            case "Horizontal": return KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
            case "Vertical": return KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
        }
        if (_unknownAxes.Add(axisName)) Log.Error($"Input axis \"{axisName}\" is not set up.");
        return 0f;
    }

    internal void Poll(float deltaTime)
    {
        var device = Device;
        Array.Copy(_keys, _keysBefore, KeySlots);
        var before = _pointer;
        var switched = device != _polled;
        _polled = device;

        if (device is null)
        {
            Array.Clear(_keys);
            _scroll = 0f;
            _pointerDelta = Vector2.Zero;
            _typed.Clear();
            LatchButton(false, 0, switched);
        }
        else
        {
            device.Sample();
            _typed.Clear();
            device.TakeTypedText(_typed);
            for (var i = 0; i < AllKeys.Length; i++)
            {
                var key = AllKeys[i];
                // A tap inside one poll holds the key for this frame and lets go of it on the next.
                if (key != KeyCode.None) _keys[(int)key] = device.IsKeyDown(key) || device.WasKeyTapped(key);
            }
            _pointer = device.PointerPosition;
            _scroll = device.ScrollDelta;
            // A new device has no history: its first position is not a movement.
            _pointerDelta = switched ? Vector2.Zero : _pointer - before;
            LatchButton(device.IsPointerDown, device.PointerTransitions, switched);
        }
        UpdateTouches(switched, deltaTime);
    }

    private float KeyAxis(KeyCode plus, KeyCode plusArrow, KeyCode minus, KeyCode minusArrow)
    {
        var value = 0f;
        if (GetKey(plus) || GetKey(plusArrow)) value += 1f;
        if (GetKey(minus) || GetKey(minusArrow)) value -= 1f;
        return value;
    }

    private bool ControlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    private static int Slot(KeyCode key) => (int)key is > 0 and < KeySlots ? (int)key : -1;
}
