using System.Numerics;

namespace Keel.Engine;

// Fingers on the desktop: the left button is finger 0; Ctrl while it is held adds a second finger
// mirrored around the point where Ctrl came in, and the wheel pinches with two fingers of its own.
public sealed partial class EngineInput
{
    /// <summary>Finger spread of one wheel notch, in pixels.</summary>
    public const float WheelPinchPixels = 40f;

    /// <summary>How far the wheel's fingers move per frame, so that a notch reads as a pinch over a few frames.</summary>
    public const float WheelPinchStep = 10f;

    /// <summary>The wheel's fingers start this far apart, on both sides of the pointer.</summary>
    public const float WheelPinchGap = 200f;

    private const float WheelPinchMinimumGap = 20f;
    private const int MirrorFinger = 1;
    private const int WheelFingerA = 1;
    private const int WheelFingerB = 2;

    private readonly Touch[] _touches = new Touch[2];
    private int _touchCount;
    private bool _down;
    private bool _downBefore;
    private bool _deviceDown;
    private int _queuedTransitions;
    private bool _mirrorOn;
    private Vector2 _mirrorAnchor;
    private WheelPhase _wheel;
    private float _wheelPending;
    private float _wheelGap;
    private Vector2 _wheelCentre;

    private enum WheelPhase
    {
        Idle,
        Pinching,
        // The fingers were reported lifted; one frame without fingers follows, so that a pinch is seen to be over before a press begins.
        Ended,
    }

    public int TouchCount => _touchCount;

    /// <summary>The touch with this index in this frame: 0 is the left button (or the wheel's first finger), 1 the second finger.</summary>
    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches.");

    /// <summary>Held now; only button 0 (the left button) exists.</summary>
    public bool GetMouseButton(int button) => button == 0 && _down;

    public bool GetMouseButtonDown(int button) => button == 0 && _down && !_downBefore;

    public bool GetMouseButtonUp(int button) => button == 0 && !_down && _downBefore;

    /// <summary>
    /// Takes the button's changes since the last poll one per frame, so that a press and release
    /// inside one poll (a quick click, a touchpad tap) are a press on this frame and a release on
    /// the next instead of nothing. A burst of more is kept to one press and release.
    /// </summary>
    private void LatchButton(bool deviceDown, int transitions, bool switched)
    {
        _downBefore = _down;
        if (switched)
        {
            _queuedTransitions = 0;
            _down = false;
            _downBefore = false;
        }
        var changes = transitions >= 0 ? transitions : deviceDown != _deviceDown ? 1 : 0;
        _deviceDown = deviceDown;
        _queuedTransitions += changes;
        // After the queue is taken the button must rest where the device says it is.
        if ((_queuedTransitions & 1) == 1 != (_down != deviceDown)) _queuedTransitions++;
        while (_queuedTransitions > 2) _queuedTransitions -= 2;
        if (_queuedTransitions == 0) return;
        _down = !_down;
        _queuedTransitions--;
    }

    private void UpdateTouches(bool switched, float deltaTime)
    {
        if (switched && _touchCount > 0 && !AllEnded())
        {
            // The device that held the touches went away: they are cancelled, not ended.
            for (var i = 0; i < _touchCount; i++) _touches[i] = _touches[i] with { DeltaPosition = Vector2.Zero, DeltaTime = deltaTime, Phase = TouchPhase.Canceled };
            _mirrorOn = false;
            _wheel = WheelPhase.Idle;
            _wheelPending = 0f;
            return;
        }
        _wheelPending += _scroll * WheelPinchPixels;
        if (_wheel != WheelPhase.Idle)
        {
            if (_down && !_downBefore)
            {
                // The press waits for the wheel's fingers to lift.
                _down = false;
                _queuedTransitions++;
            }
            StepWheel(deltaTime);
            return;
        }
        var pointerTouching = _touchCount > 0 && _touches[0].FingerId == 0 && _touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (_down || pointerTouching)
        {
            _wheelPending = 0f;
        }
        else if (_wheelPending != 0f)
        {
            // Over the UI the wheel scrolls the UI instead.
            if (!Engine.HasCurrent || !UICamera.IsOverUI(_pointer))
            {
                StartWheel(deltaTime);
                return;
            }
            _wheelPending = 0f;
        }
        UpdatePointerTouches(pointerTouching, deltaTime);
    }

    private bool AllEnded()
    {
        for (var i = 0; i < _touchCount; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return false;
        return true;
    }

    private void UpdatePointerTouches(bool wasTouching, float deltaTime)
    {
        if (_down)
        {
            var phase = !wasTouching ? TouchPhase.Began : _pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[0] = new Touch(0, _pointer, phase == TouchPhase.Began ? Vector2.Zero : _pointerDelta, deltaTime, phase);
            _touchCount = UpdateMirror(ControlHeld, deltaTime) ? 2 : 1;
        }
        else if (wasTouching)
        {
            _touches[0] = new Touch(0, _pointer, _pointerDelta, deltaTime, TouchPhase.Ended);
            _touchCount = UpdateMirror(false, deltaTime) ? 2 : 1;
        }
        else
        {
            _touchCount = 0;
            _mirrorOn = false;
        }
    }

    /// <summary>The second finger, mirrored around the point where Ctrl came in; true while it is to be reported (its ending frame too).</summary>
    private bool UpdateMirror(bool wanted, float deltaTime)
    {
        if (wanted)
        {
            var began = !_mirrorOn;
            if (began) _mirrorAnchor = _pointer;
            _mirrorOn = true;
            var position = 2f * _mirrorAnchor - _pointer;
            var phase = began ? TouchPhase.Began : _pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[1] = new Touch(MirrorFinger, position, began ? Vector2.Zero : -_pointerDelta, deltaTime, phase);
            return true;
        }
        if (!_mirrorOn) return false;
        _mirrorOn = false;
        _touches[1] = _touches[1] with { DeltaPosition = Vector2.Zero, DeltaTime = deltaTime, Phase = TouchPhase.Ended };
        return true;
    }

    private void StartWheel(float deltaTime)
    {
        _wheel = WheelPhase.Pinching;
        _wheelCentre = _pointer;
        _wheelGap = WheelPinchGap;
        PlaceWheelFingers(Vector2.Zero, deltaTime, TouchPhase.Began);
    }

    private void StepWheel(float deltaTime)
    {
        switch (_wheel)
        {
            case WheelPhase.Pinching:
                var step = Math.Clamp(_wheelPending, -WheelPinchStep, WheelPinchStep);
                if (_wheelGap + step < WheelPinchMinimumGap) step = 0f;
                _wheelPending -= step;
                if (step == 0f)
                {
                    _wheelPending = 0f;
                    _wheel = WheelPhase.Ended;
                    PlaceWheelFingers(Vector2.Zero, deltaTime, TouchPhase.Ended);
                    return;
                }
                _wheelGap += step;
                PlaceWheelFingers(new Vector2(step * 0.5f, 0f), deltaTime, TouchPhase.Moved);
                return;
            default:
                _wheel = WheelPhase.Idle;
                _touchCount = 0;
                return;
        }
    }

    /// <summary>The wheel's two fingers, on both sides of where the pinch began; the second moves against the first.</summary>
    private void PlaceWheelFingers(Vector2 halfStep, float deltaTime, TouchPhase phase)
    {
        var half = new Vector2(_wheelGap * 0.5f, 0f);
        _touches[0] = new Touch(WheelFingerA, _wheelCentre - half, -halfStep, deltaTime, phase);
        _touches[1] = new Touch(WheelFingerB, _wheelCentre + half, halfStep, deltaTime, phase);
        _touchCount = 2;
    }
}
