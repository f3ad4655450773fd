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
    private bool _down;
    private bool _downBefore;
    private float _scroll;
    private Touch _touch;
    private int _touchCount;
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The device to read; none means no input (headless without a test device).</summary>
    public IInputDevice? Device { get; set; }

    public Gyroscope Gyro { get; } = new();

    /// <summary>Touch input is always reported; on the desktop the left button is touch 0.</summary>
    public bool TouchSupported => true;

    public int TouchCount => _touchCount;

    public Vector2 MousePosition => _pointer;

    /// <summary>The touch with this index in this frame (0 is the only one on the desktop).</summary>
    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchCount ? _touch : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches.");

    /// <summary>Held now; only button 0 (the left button) exists.</summary>
    public bool GetMouseButton(int button) => button == 0 && _down;

    public bool GetMouseButtonDown(int button) => button == 0 && _down && !_downBefore;

    public bool GetMouseButtonUp(int button) => button == 0 && !_down && _downBefore;

    public bool GetKey(KeyCode key) => Slot(key) is var s && s >= 0 && _keys[s];

    public bool GetKeyDown(KeyCode key) => Slot(key) is var s && s >= 0 && _keys[s] && !_keysBefore[s];

    public bool GetKeyUp(KeyCode key) => Slot(key) is var s && s >= 0 && !_keys[s] && _keysBefore[s];

    /// <summary>Appends the characters typed this frame.</summary>
    public void ReadTypedText(System.Text.StringBuilder into) => into.Append(_typed);

    /// <summary>"Mouse X" and "Mouse Y" (pixels × <see cref="PointerAxisScale"/>, y up), "Mouse ScrollWheel" (notches, away from the user positive); other names read 0.</summary>
    public float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return _pointerDelta.X * PointerAxisScale;
            case "Mouse Y": return _pointerDelta.Y * PointerAxisScale;
            case "Mouse ScrollWheel": return _scroll;
        }
        if (_unknownAxes.Add(axisName)) Log.Error($"Input axis \"{axisName}\" is not set up.");
        return 0f;
    }

    internal void Poll(float deltaTime)
    {
        var device = Device;
        Array.Copy(_keys, _keysBefore, KeySlots);
        _downBefore = _down;
        var before = _pointer;
        var switched = device != _polled;
        _polled = device;

        if (device is null)
        {
            Array.Clear(_keys);
            _down = false;
            _scroll = 0f;
            _pointerDelta = Vector2.Zero;
            _typed.Clear();
        }
        else
        {
            device.Sample();
            _typed.Clear();
            device.TakeTypedText(_typed);
            for (var i = 0; i < AllKeys.Length; i++)
            {
                var key = AllKeys[i];
                if (key != KeyCode.None) _keys[(int)key] = device.IsKeyDown(key);
            }
            _pointer = device.PointerPosition;
            _down = device.IsPointerDown;
            _scroll = device.ScrollDelta;
            // A new device has no history: its first position is not a movement.
            _pointerDelta = switched ? Vector2.Zero : _pointer - before;
        }
        UpdateTouch(switched, deltaTime);
    }

    private void UpdateTouch(bool switched, float deltaTime)
    {
        var wasTouching = _touchCount > 0 && _touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (wasTouching && switched)
        {
            // The device that held the touch went away: the touch is cancelled, not ended.
            _touch = _touch with { DeltaPosition = Vector2.Zero, DeltaTime = deltaTime, Phase = TouchPhase.Canceled };
            _touchCount = 1;
            return;
        }
        if (_down)
        {
            var phase = !wasTouching ? TouchPhase.Began : _pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touch = new Touch(0, _pointer, phase == TouchPhase.Began ? Vector2.Zero : _pointerDelta, deltaTime, phase);
            _touchCount = 1;
        }
        else if (wasTouching)
        {
            _touch = new Touch(0, _pointer, _pointerDelta, deltaTime, TouchPhase.Ended);
            _touchCount = 1;
        }
        else
        {
            _touchCount = 0;
        }
    }

    private static int Slot(KeyCode key) => (int)key is > 0 and < KeySlots ? (int)key : -1;
}
