using System.Numerics;
using Keel.Engine;
using Keel.Host.Session;
using EngineInputQueries = Keel.Engine.Input;

namespace Keel.Host.Input;

/// <summary>
/// The client's touch queries over the engine's touches: a tap has begun, a finger was lifted,
/// the first finger's position, one-finger movement scaled to [-1, 1], the two-finger swipe, double
/// taps and the arrow keys. Queries that expect exactly one finger answer zero or false otherwise.
/// </summary>
[ScriptVisible]
public static partial class CInputMotion
{
    private static readonly SessionSlot<InputMotionState> Slot = new();

    private static InputMotionState S => HostSession.Current.GetOrCreate(Slot, static () => new InputMotionState());

    [ScriptVisible] public static float deadZoom { get => S.deadZoom; set => S.deadZoom = value; }
    [ScriptVisible] public static Vector2 pos_screenTouch { get => S.pos_screenTouch; set => S.pos_screenTouch = value; }
    [ScriptVisible] public static float touchDeltaZoom { get => S.touchDeltaZoom; set => S.touchDeltaZoom = value; }
    [ScriptVisible] public static float deadzoom_double_buffer { get => S.deadzoom_double_buffer; set => S.deadzoom_double_buffer = value; }
    [ScriptVisible] public static float time_buffer { get => S.time_buffer; set => S.time_buffer = value; }
    [ScriptVisible] public static bool ifClicked { get => S.ifClicked; set => S.ifClicked = value; }
    [ScriptVisible] public static int click_time { get => S.click_time; set => S.click_time = value; }

    [ScriptVisible]
    public static int TouchCount() => EngineInputQueries.TouchCount;

    [ScriptVisible]
    public static bool TouchInput() => EngineInputQueries.TouchCount > 0;

    /// <summary>The engine's touch record (host code; the record does not cross to the scripts).</summary>
    public static Touch GetTouch(int index) => EngineInputQueries.GetTouch(index);

    /// <summary>Exactly one touch, and it has just begun; its position becomes <see cref="pos_screenTouch"/>.</summary>
    [ScriptVisible]
    public static bool TouchInputDown()
    {
        if (EngineInputQueries.TouchCount != 1) return false;
        var touch = EngineInputQueries.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return false;
        S.pos_screenTouch = touch.Position;
        return true;
    }

    [ScriptVisible]
    public static bool DeviceInputDown(int index) => TouchInputDown();

    [ScriptVisible]
    public static bool DeviceInput(int index) => TouchInputDown();

    /// <summary>Exactly one touch, and it has just ended; a cancelled touch ends too, so that nothing waits for a release that never comes.</summary>
    [ScriptVisible]
    public static bool DeviceInputUp(int index) =>
        EngineInputQueries.TouchCount == 1 && EngineInputQueries.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    [ScriptVisible]
    public static Vector3 TouchDownPosition => new(S.pos_screenTouch, 0f);

    [ScriptVisible]
    public static Vector3 TouchPosition0 => EngineInputQueries.TouchCount > 0 ? new Vector3(EngineInputQueries.GetTouch(0).Position, 0f) : Vector3.Zero;

    [ScriptVisible]
    public static Vector3 DeviceInputPosition => TouchPosition0;

    [ScriptVisible]
    public static Vector3 DevicePosition => EngineInputQueries.TouchCount == 1 ? new Vector3(EngineInputQueries.GetTouch(0).Position, 0f) : Vector3.Zero;

    [ScriptVisible]
    public static Vector3 DeviceDeltaPosition() => EngineInputQueries.TouchCount == 1 ? new Vector3(EngineInputQueries.GetTouch(0).DeltaPosition, 0f) : Vector3.Zero;

    /// <summary>One finger's horizontal movement this frame, a full unit per <see cref="touchDeltaZoom"/> pixels.</summary>
    [ScriptVisible]
    public static float TouchDeltaLeftRight() => OneFingerDelta(horizontal: true);

    [ScriptVisible]
    public static float TouchDeltaUpDown() => OneFingerDelta(horizontal: false);

    [ScriptVisible]
    public static float MoveDelta_touch => GetMovDelta();

    /// <summary>
    /// The two-finger swipe: the horizontal movement of the finger further right plus the vertical
    /// movement of the higher one, once the second finger moves; 0 when either has ended.
    /// </summary>
    [ScriptVisible]
    public static float GetMovDelta()
    {
        if (EngineInputQueries.TouchCount < 2) return 0f;
        var first = EngineInputQueries.GetTouch(0);
        if (first.Phase == TouchPhase.Ended) return 0f;
        var position = Vector2.Zero;
        var delta = Vector2.Zero;
        if (first.Phase == TouchPhase.Moved)
        {
            position = first.Position;
            delta = first.DeltaPosition;
        }
        var second = EngineInputQueries.GetTouch(1);
        if (second.Phase != TouchPhase.Moved) return 0f;
        var right = second.Position.X > position.X ? second.DeltaPosition.X : delta.X;
        var up = second.Position.Y > position.Y ? second.DeltaPosition.Y : delta.Y;
        return right + up;
    }

    /// <summary>"Mouse X": the names are the scripts' and are kept crossed.</summary>
    [ScriptVisible]
    public static float DeviceGetAxisVertical => EngineInputQueries.GetAxis("Mouse X");

    [ScriptVisible]
    public static float DeviceGetAxisHorizontal => EngineInputQueries.GetAxis("Mouse Y");

    [ScriptVisible]
    public static float DeviceGetAxisScrollWheel => EngineInputQueries.GetAxis("Mouse ScrollWheel");

    [ScriptVisible]
    public static bool DeviceKeyInputUp => EngineInputQueries.GetKeyDown(KeyCode.W) || EngineInputQueries.GetKeyDown(KeyCode.UpArrow);

    [ScriptVisible]
    public static bool DeviceKeyInputDown => EngineInputQueries.GetKeyDown(KeyCode.S) || EngineInputQueries.GetKeyDown(KeyCode.DownArrow);

    [ScriptVisible]
    public static bool DeviceKeyInputLeft => EngineInputQueries.GetKeyDown(KeyCode.A) || EngineInputQueries.GetKeyDown(KeyCode.LeftArrow);

    [ScriptVisible]
    public static bool DeviceKeyInputRight => EngineInputQueries.GetKeyDown(KeyCode.D) || EngineInputQueries.GetKeyDown(KeyCode.RightArrow);

    private static float OneFingerDelta(bool horizontal)
    {
        if (EngineInputQueries.TouchCount != 1) return 0f;
        var delta = EngineInputQueries.GetTouch(0).DeltaPosition;
        return Math.Clamp((horizontal ? delta.X : delta.Y) / S.touchDeltaZoom, -1f, 1f);
    }
}
