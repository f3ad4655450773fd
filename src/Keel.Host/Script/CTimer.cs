using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Script;

/// <summary>
/// One-shot and repeating timers in milliseconds for the scripts, driven by the frame step, which
/// runs only while a timer exists. A timer fires on the first step after its delay is used up; a
/// repeating one fires at most once per step and keeps its phase.
/// </summary>
[ScriptVisible]
public sealed class CTimer : Component
{
    private static readonly SessionSlot<CTimer> Instance = new();

    private readonly Queue<CTimerData> m_unUseList = new();
    private readonly List<CTimerData> m_useList = new();
    private readonly List<CTimerData> tempList = new();
    // The id each snapshot entry had when the step began: a record deleted or reused meanwhile is skipped.
    private readonly List<int> _tempIds = new();
    private int m_id;
    private bool m_is_start;
    private float m_time;

    /// <summary>
    /// The singleton, made on first use with its frame step off. It belongs on the main camera's
    /// object; until the camera controller exists it gets an object of its own kept across scenes.
    /// </summary>
    [ScriptVisible]
    public static CTimer GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } timer) return timer;
        var holder = new GameObject(nameof(CTimer));
        GameObject.DontDestroyOnLoad(holder);
        return HostSession.Current.Set(Instance, holder.AddComponent<CTimer>());
    }

    /// <summary>Timers now active.</summary>
    public int Count => m_useList.Count;

    public bool IsRunning => m_is_start;

    protected override void Awake()
    {
        if (HostSession.Current.Get(Instance) is null) HostSession.Current.Set(Instance, this);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        HostSession.Forget(Instance, this);
    }

    /// <summary>A repeating timer: first firing once the delay has passed, then every interval.</summary>
    [ScriptVisible]
    public int Add(int pDelay, float pInterval, Action? pCallBack)
    {
        var timer = m_unUseList.Count > 0 ? m_unUseList.Dequeue() : new CTimerData();
        timer.m_delay = pDelay;
        timer.m_interval = pInterval;
        timer.m_residue = 0;
        timer.m_callBack = pCallBack;
        timer.m_id = ++m_id;
        m_useList.Add(timer);
        StartTimer();
        return timer.m_id;
    }

    /// <summary>A one-shot timer firing once after the delay.</summary>
    [ScriptVisible]
    public int Add(int pDelay, Action? pCallBack) => Add(pDelay, 0, pCallBack);

    [ScriptVisible]
    public void Delete(int pId)
    {
        if (pId == 0) return;
        for (var i = 0; i < m_useList.Count; i++)
        {
            var timer = m_useList[i];
            if (timer.m_id != pId) continue;
            Recycle(timer);
            m_useList.RemoveAt(i);
            if (m_useList.Count == 0) StopTimer();
            return;
        }
    }

    [ScriptVisible]
    public void DeleteAll()
    {
        foreach (var timer in m_useList) Recycle(timer);
        m_useList.Clear();
        StopTimer();
    }

    public void StartTimer()
    {
        if (m_is_start) return;
        m_is_start = true;
        m_time = Time.TimeSinceStart;
        Enabled = true;
    }

    public void StopTimer()
    {
        if (!m_is_start) return;
        m_is_start = false;
        Enabled = false;
    }

    private void Recycle(CTimerData timer)
    {
        timer.Reset();
        m_unUseList.Enqueue(timer);
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        var elapsed = (now - m_time) * 1000f;
        foreach (var timer in m_useList)
        {
            tempList.Add(timer);
            _tempIds.Add(timer.m_id);
        }
        for (var i = 0; i < tempList.Count; i++)
        {
            var timer = tempList[i];
            if (timer.m_id != _tempIds[i]) continue;
            if (timer.m_delay > 0)
            {
                timer.m_delay -= elapsed;
                continue;
            }
            if (timer.m_interval == 0)
            {
                var callback = timer.m_callBack;
                Delete(timer.m_id);
                Fire(callback);
                continue;
            }
            if (timer.m_residue <= 0)
            {
                timer.m_residue += timer.m_interval;
                Fire(timer.m_callBack);
                if (timer.m_id != _tempIds[i]) continue;
            }
            timer.m_residue -= elapsed;
        }
        tempList.Clear();
        _tempIds.Clear();
        m_time = now;
        if (m_useList.Count == 0) StopTimer();
    }

    /// <summary>A failing callback is logged and the other timers of the step still run.</summary>
    private static void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ScriptFaults.Report("a timer callback", e);
        }
    }
}
