/*
 * Passes a click on only while m_send is true: OnClick closes that gate after sending, and Update
 * adds up frame time in m_count until it opens again.
 */
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>A click throttle: a click sends <see cref="eventID"/>, and further clicks are ignored for <see cref="interval_time"/> seconds.</summary>
[ScriptVisible]
public sealed class CButtonInterval : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public string eventID = "";
    [ScriptVisible] public float interval_time = 1f;
    [ScriptVisible] public bool bPlayVoice = true;
    internal float m_count;
    internal bool m_send;

    protected override void Start()
    {
        if (Enabled) InitData();
    }

    public void InitData()
    {
        m_count = 0f;
        m_send = true;
    }

    public void OnClick()
    {
        if (!m_send) return;
        sendEvent();
        m_send = false;
    }

    /// <summary>
    /// Sends at once without checking or closing the gate, so direct calls from scripts are not
    /// throttled.
    /// </summary>
    [ScriptVisible]
    public void sendEvent() => Send(eventID, targetKey);

    protected override void Update()
    {
        if (m_send) return;
        m_count += Time.DeltaTime;
        if (m_count < interval_time) return;
        // Time beyond the interval is dropped, not carried over; with interval_time 0 the gate
        // reopens at the next Update.
        m_count = 0f;
        m_send = true;
    }
}
