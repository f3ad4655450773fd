using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

// Touch input: one finger turns the camera or drives the joystick, two fingers pinch to zoom.
public sealed partial class CCameraControl
{
    private const int PressUndecided = 0;
    private const int PressJoystick = 1;
    private const int PressCamera = 2;
    private const int ClickNone = 0;
    private const int ClickOnUi = 1;
    private const int ClickInWorld = 2;

    /// <summary>The per-frame input step.</summary>
    [ScriptVisible]
    public void OnUpdate()
    {
        var touches = Touches;
        var count = touches?.TouchCount ?? 0;
        if (count == 1 && touchType == 0)
        {
            var touch = touches!.GetTouch(0);
            HandleDrag(touch, touches.PointerDelta);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) m_clickState = ClickNone;
        }
        else if (count == 2)
        {
            var first = touches!.GetTouch(0);
            var second = touches.GetTouch(1);
            if (first.Phase == TouchPhase.Moved || second.Phase == TouchPhase.Moved) Pinch(Vector2.Distance(first.Position, second.Position));
        }
        else
        {
            ResetHandleMouseAndTouch();
        }
        if (count == 0) touchType = 0;
    }

    /// <summary>Whether a press starting at this screen height (pixels from the bottom) drives the joystick.</summary>
    internal bool IsInJoyArea(float screenY) => screenY < Keel.Engine.Engine.Current.Screen.Height * joyArea;

    /// <summary>Spreading the fingers brings the camera closer.</summary>
    private void Pinch(float fingerDistance)
    {
        if (touchType == 0)
        {
            lastDist = fingerDistance;
            touchType = 1;
        }
        curDist = fingerDistance;
        distance = curDist - lastDist;
        distanceZ = ClampToLimits(distanceZ - distance * Time.DeltaTime, minDistance, maxDistance);
        lastDist = fingerDistance;
    }

    private void HandleDrag(Touch touch, Vector2 pointerDelta)
    {
        if (m_moveStatus == PressUndecided)
        {
            if (m_clickState == ClickOnUi) return;
            if (m_clickState == ClickNone)
            {
                if (Links?.IsOverUi(touch.Position) == true)
                {
                    m_clickState = ClickOnUi;
                    return;
                }
                m_clickState = ClickInWorld;
            }
            m_moveStatus = IsInJoyArea(touch.Position.Y) ? PressJoystick : PressCamera;
        }
        if (touch.DeltaPosition == Vector2.Zero) return;

        if (m_moveStatus == PressCamera)
        {
            moveCamera = true;
            m_isReset = false;
            m_vibrateInfo.isVibrating = false;
            if (touch.Phase == TouchPhase.Moved)
            {
                angleY += angleSpeedX * pointerDelta.X;
                angleX -= angleSpeedY * pointerDelta.Y;
            }
            angleX = Math.Clamp(angleX, 0f, 60f);
        }
        else if (m_moveStatus == PressJoystick)
        {
            if (moveJoy) return;
            moveJoy = true;
            if (Links is { } links && links.PressJoystick()) links.SendUiEvent("JOY_ACTIVITY");
        }

        if (m_firstPerspective && m_targetTrans is not null)
        {
            var euler = m_targetTrans.EulerAnglesValue;
            m_targetTrans.EulerAnglesValue = new Vector3(euler.X, angleY, euler.Z);
        }
    }

    /// <summary>
    /// Below the minimum gives the minimum, else above the maximum gives the maximum: with the
    /// limits still at their defaults (5, 0) a pinch lands on one of them rather than failing.
    /// </summary>
    private static float ClampToLimits(float value, float min, float max)
    {
        if (value < min) return min;
        return value > max ? max : value;
    }
}
