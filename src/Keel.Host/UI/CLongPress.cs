using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Sends <see cref="EventID"/> "START" on press, "END" on release, and "ING" once when held for <see cref="Duration"/> seconds of real time (unscaled by the time scale).</summary>
[ScriptVisible]
public sealed class CLongPress : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public string EventID = "";
    [ScriptVisible] public float Duration = 2f;
    internal float _lastPress = -1f;
    internal bool m_bPress;

    public void OnPress(bool isPressed)
    {
        m_bPress = isPressed;
        if (isPressed) _lastPress = Time.UnscaledTime;
        Send(EventID, isPressed ? "START" : "END");
    }

    protected override void Update()
    {
        if (!m_bPress || Duration <= 0f || Time.UnscaledTime - _lastPress <= Duration) return;
        Send(EventID, "ING");
        // Once per press: the rest of the hold is no longer watched.
        m_bPress = false;
    }
}
