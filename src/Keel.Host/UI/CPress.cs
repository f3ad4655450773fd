using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// A short click or a hold: released before <see cref="pressTime"/> sends <see cref="clickEventID"/>
/// "CLICK"; held that long sends <see cref="pressEventID"/> "START", and its release "END".
/// </summary>
[ScriptVisible]
public sealed class CPress : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public string pressEventID = "";
    [ScriptVisible] public string clickEventID = "";
    [ScriptVisible] public float pressTime;
    internal bool m_bPress;
    internal float currentTime;
    internal bool isSend;

    /// <summary>Every notice flips the state, whatever it says.</summary>
    public void OnPress(bool isPressed)
    {
        m_bPress = !m_bPress;
        if (m_bPress)
        {
            isSend = false;
            currentTime = pressTime;
        }
        else if (currentTime <= 0f)
        {
            Send(pressEventID, "END");
        }
        else
        {
            Send(clickEventID, "CLICK");
        }
    }

    protected override void OnEnable() => m_bPress = false;

    protected override void Update()
    {
        if (!m_bPress || isSend) return;
        currentTime -= Time.DeltaTime;
        if (currentTime > 0f || string.IsNullOrEmpty(pressEventID)) return;
        Send(pressEventID, "START");
        isSend = true;
    }
}
