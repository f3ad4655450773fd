using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Camera;

/// <summary>
/// The full-screen effects running on the main camera, each for a time. It puts an effect's
/// component on the camera's object when the effect is played and takes it off when its time is
/// up or it is stopped; with nothing running it disables itself.
/// </summary>
[ScriptVisible]
public sealed class CCamEffectMgr : Component
{
    public const int ClassicFilm = 1;

    private static readonly SessionSlot<CCamEffectMgr> Instance = new();

    private List<CamEffectWrap>? m_camEffList;

    /// <summary>The main camera's object the effects go on.</summary>
    public GameObject? m_cam;

    /// <summary>
    /// The manager on the main camera's object (from the camera control), added disabled on the
    /// first request; null while there is no camera control or main camera.
    /// </summary>
    [ScriptVisible]
    public static CCamEffectMgr? GetInstance()
    {
        var session = HostSession.Current;
        if (session.Get(Instance) is { IsAlive: true } existing) return existing;
        if (CCameraControl.GetInstance()?.mainCamera?.GameObject is not { IsAlive: true } camera) return null;
        var manager = camera.GetComponent<CCamEffectMgr>() ?? camera.AddComponent<CCamEffectMgr>();
        manager.Enabled = false;
        manager.m_cam = camera;
        session.Set(Instance, manager);
        return manager;
    }

    /// <summary>The running effects, oldest first; null before the first play and after the last one ended.</summary>
    internal IReadOnlyList<CamEffectWrap>? Entries => m_camEffList;

    /// <summary>Plays an effect of a kind for <paramref name="pTime"/> milliseconds (0: until stopped); one of that kind already running keeps its time.</summary>
    [ScriptVisible]
    public void Play(int pType, int pTime)
    {
        if (!Enabled)
        {
            Enabled = true;
            m_camEffList ??= new List<CamEffectWrap>();
        }
        var list = m_camEffList!;
        foreach (var entry in list)
            if (entry.type == pType) return;
        list.Add(new CamEffectWrap(pType, pTime, CreateEffect(pType)));
    }

    /// <summary>Stops the newest effect of a kind; nothing while no effect runs.</summary>
    [ScriptVisible]
    public void Stop(int pType)
    {
        if (!Enabled || m_camEffList is not { } list) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].type != pType) continue;
            var entry = list[i];
            list.RemoveAt(i);
            entry.Dispose();
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (m_camEffList is not { } list) return;
        if (list.Count == 0)
        {
            Enabled = false;
            m_camEffList = null;
            return;
        }
        var milliseconds = (int)(Time.DeltaTime * 1000f);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (!entry.AddTime(milliseconds) || entry.remainTime == 0) continue;
            list.RemoveAt(i);
            entry.Dispose();
        }
    }

    private CCamEffectBase? CreateEffect(int type)
    {
        if (type != ClassicFilm) return null;
        var camera = m_cam is { IsAlive: true } ? m_cam : GameObject;
        var film = camera.AddComponent<CClassicFilmCam>();
        film.PlayEffect();
        return film;
    }

    protected override void OnDestroy() => HostSession.Forget(Instance, this);
}
