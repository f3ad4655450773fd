/*
 * Compares a clock of its own with the time of each entry and switches that entry's object on once
 * the clock has passed it. OnEffectPlay only raises a flag; the next OnUpdate switches the objects
 * off, zeroes the clock and begins the run. Start and OnDisable go through Stop, so the objects
 * are off before the first run and after the component is disabled.
 */
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>
/// Switches objects on one after another as its own clock passes their times, and all of them off
/// when stopped. Its clock only runs inside the element's span, so objects timed later than the
/// span stay off.
/// </summary>
public sealed class CESetActive : CEBase
{
    public CEActiveGO[] agoSet = [];
    public float lifeTime = 10f;
    public bool IsDisableWhileDone;
    private float _clock;
    private bool _restart;

    protected override void Awake()
    {
        base.Awake();
        // Only entries without an object are looked up by path; if nothing is found, go stays null
        // and the loops pass over the entry.
        for (var i = 0; i < agoSet.Length; i++)
            if (agoSet[i].go is null && agoSet[i].path.Length > 0) agoSet[i].go = Transform.Find(agoSet[i].path)?.GameObject;
    }

    protected override void Start() => Stop();

    protected override void OnDisable() => Stop();

    public override void Stop()
    {
        for (var i = 0; i < agoSet.Length; i++)
            if (agoSet[i].go is { IsAlive: true, ActiveSelf: true } go) go.SetActive(false);
    }

    public override void OnEffectPlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _restart = true;
    }

    public override void OnUpdate()
    {
        if (_restart)
        {
            Stop();
            _clock = 0f;
            m_isPlay = true;
            _restart = false;
        }
        else if (!m_isPlay)
        {
            return;
        }
        if (_clock >= lifeTime)
        {
            // Reaching lifeTime does not itself switch the entries' objects off; without this
            // option they stay on until Stop or the next run.
            if (IsDisableWhileDone && GameObject.ActiveSelf) GameObject.SetActive(false);
            m_isPlay = false;
            return;
        }
        // The test is strict and comes before the clock advances: with frames of 0.2 s, an entry
        // at 0.5 comes on in the fourth update, when the clock reads 0.6, and an entry at 0 in the
        // second.
        for (var i = 0; i < agoSet.Length; i++)
            if (agoSet[i].go is { IsAlive: true, ActiveSelf: false } go && agoSet[i].deltaTime < _clock) go.SetActive(true);
        _clock += Time.DeltaTime;
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        var copies = new CEActiveGO[agoSet.Length];
        for (var i = 0; i < copies.Length; i++) copies[i] = agoSet[i].Copy(map);
        agoSet = copies;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecords("objects", agoSet);
        writer.Write("lifeTime", lifeTime);
        writer.Write("disableWhenDone", IsDisableWhileDone);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        agoSet = reader.ReadRecords<CEActiveGO>("objects").ToArray();
        lifeTime = reader.ReadFloat("lifeTime", lifeTime);
        IsDisableWhileDone = reader.ReadBool("disableWhenDone", IsDisableWhileDone);
    }
}
