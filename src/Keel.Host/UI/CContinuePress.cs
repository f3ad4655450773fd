using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Auto-repeat while held: <see cref="pressEventID"/> "START" at the press and then every
/// <see cref="firstTime"/> seconds, every <see cref="secondntTime"/> seconds once the press has
/// lasted <see cref="overTime"/>; "END" at the release.
/// </summary>
[ScriptVisible]
public sealed class CContinuePress : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public string pressEventID = "";
    [ScriptVisible] public bool isUse;
    [ScriptVisible] public float firstTime;
    [ScriptVisible] public float secondntTime;
    [ScriptVisible] public float overTime;
    internal bool m_bPress;
    internal bool isOver;
    internal float currentTime;
    internal float currentOver;

    /// <summary>Every notice flips the state, whatever it says.</summary>
    public void OnPress(bool isPressed)
    {
        m_bPress = !m_bPress;
        currentOver = overTime;
        if (m_bPress)
        {
            isUse = true;
            isOver = false;
            currentTime = firstTime;
        }
        else
        {
            isUse = false;
        }
        Send(pressEventID, m_bPress ? "START" : "END");
    }

    protected override void OnEnable() => m_bPress = false;

    protected override void Update()
    {
        if (!isUse || !m_bPress) return;
        var dt = Time.DeltaTime;
        currentTime -= dt;
        if (currentOver > 0f) currentOver -= dt;
        else isOver = true;
        if (currentTime > 0f) return;
        Send(pressEventID, "START");
        currentTime = isOver ? secondntTime : firstTime;
    }
}
