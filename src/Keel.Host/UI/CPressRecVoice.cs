using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Hold to record a voice message: held for <see cref="pressTime"/> sends <see cref="pressEventID"/>
/// "START"; sliding the finger up more than 80 pixels sends <see cref="gestureEventID"/> "1" (cancel)
/// and coming back "0"; the release sends "END", and <see cref="maxTime"/> seconds of recording "SEND".
/// A release before recording started is a click.
/// </summary>
[ScriptVisible]
public sealed class CPressRecVoice : UIForwarder, IUIEventReceiver
{
    private const float CancelSlide = 80f;

    [ScriptVisible] public string pressEventID = "";
    [ScriptVisible] public string clickEventID = "";
    [ScriptVisible] public string gestureEventID = "";
    [ScriptVisible] public float pressTime = 0.1f;
    [ScriptVisible] public float maxTime = 15f;
    internal bool m_bPress;
    internal float currentTime;
    internal bool isSend;
    internal int curGestureType;
    internal float curLimitTime;
    internal Vector2 firstTouchPos;
    internal Vector2 curTouchPos;

    public void OnPress(bool isPressed)
    {
        if (!Enabled) return;
        m_bPress = isPressed;
        if (isPressed)
        {
            isSend = false;
            currentTime = pressTime;
            firstTouchPos = Keel.Engine.Input.TouchCount > 0 ? Keel.Engine.Input.GetTouch(0).Position : Vector2.Zero;
            return;
        }
        if (currentTime <= 0f)
        {
            Send(pressEventID, "END");
            ResetRecording();
        }
        else
        {
            Send(clickEventID, "CLICK");
        }
    }

    protected override void Start() => ResetRecording();

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (m_bPress && !isSend)
        {
            currentTime -= dt;
            if (currentTime <= 0f && !string.IsNullOrEmpty(pressEventID))
            {
                Send(pressEventID, "START");
                isSend = true;
            }
        }
        if (!isSend) return;
        if (!FollowGesture()) return;
        curLimitTime -= dt;
        if (curLimitTime > 0f) return;
        Send(pressEventID, "SEND");
        ResetRecording();
    }

    /// <summary>Follows touch 0 while recording; false when the touch ended and the recording was reset.</summary>
    private bool FollowGesture()
    {
        if (Keel.Engine.Input.TouchCount > 0)
        {
            var touch = Keel.Engine.Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    firstTouchPos = touch.Position;
                    curTouchPos = touch.Position;
                    break;
                case TouchPhase.Moved:
                    curTouchPos = touch.Position;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    ResetRecording();
                    return false;
            }
        }
        var gesture = curTouchPos.Y - firstTouchPos.Y > CancelSlide ? 1 : 0;
        if (gesture != curGestureType)
        {
            Send(gestureEventID, gesture == 1 ? "1" : "0");
            curGestureType = gesture;
        }
        return true;
    }

    private void ResetRecording()
    {
        firstTouchPos = Vector2.Zero;
        curTouchPos = Vector2.Zero;
        m_bPress = false;
        isSend = false;
        curGestureType = 0;
        curLimitTime = maxTime;
    }
}
