namespace Keel.Host.Script;

/// <summary>One timer: its callback, interval (0 for one-shot), time to the next firing, remaining delay and id, all in milliseconds.</summary>
public sealed class CTimerData
{
    public Action? m_callBack;
    public float m_interval;
    public float m_residue;
    public float m_delay;
    public int m_id;

    public void Reset()
    {
        m_callBack = null;
        m_interval = 0;
        m_residue = 0;
        m_delay = 0;
        m_id = 0;
    }
}
