/*
 * Counts one action through its passes so that its clip events fire and its end is noticed. Each
 * OnUpdate call either advances m_fTimePlay and calls the due events or, with the length reached,
 * closes the pass and then starts another or raises m_isOver. loopTime is the set number of passes
 * and m_loopTime the passes left, so SetLoopTime must load the second before a counted run. Reset
 * clears play time, over flag and event marks, but not the passes left.
 */
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>
/// How one action is played: its clip's wrap mode, cut or cross-fade, the number of passes, and
/// the clip events that fire at given play times. Authored with the character asset.
/// </summary>
[ScriptVisible]
public sealed class CAnimationUnit : IStateSerializable
{
    [ScriptVisible] public const string CM_DIRECT = "DIRECT";
    [ScriptVisible] public const string CM_CROSSFABE = "CROSSFABE";

    [ScriptVisible] public string m_strName = "";
    /// <summary>
    /// ReadState derives this from isCrossMode; the CrossMode property neither reads nor writes it,
    /// so the two can differ.
    /// </summary>
    [ScriptVisible] public string crossMode = CM_DIRECT;
    [ScriptVisible] public float m_fClipLength;
    [ScriptVisible] public float m_fTimePlay;
    [ScriptVisible] public WrapMode wrapMode = WrapMode.Once;
    [ScriptVisible] public bool isCrossMode;
    [ScriptVisible] public float m_FadeFactor = 0.3f;
    [ScriptVisible] public int loopTime;
    [ScriptVisible] public ulong m_uid;
    [ScriptVisible] public List<CClipEvent> m_listClipEvent = new();
    [ScriptVisible] public bool m_isOver;
    [ScriptVisible] public float m_loopTime;

    [ScriptVisible]
    public string name
    {
        get => m_strName;
        set => m_strName = value;
    }

    /// <summary>The played share of the clip: 1 once the play time passes the length.</summary>
    [ScriptVisible]
    public float animationRatio => m_fTimePlay > m_fClipLength ? 1f : m_fTimePlay / m_fClipLength;

    [ScriptVisible]
    public bool IsPlaying => !m_isOver;

    [ScriptVisible]
    public bool IsOver => m_isOver;

    /// <summary>Idle actions always read as cross-faded, whatever starts them.</summary>
    [ScriptVisible]
    public string CrossMode
    {
        get => m_strName is "idle" or "idle_horse" || isCrossMode ? CM_CROSSFABE : CM_DIRECT;
        set => isCrossMode = value == CM_CROSSFABE;
    }

    public bool Loops => wrapMode == WrapMode.Loop;

    [ScriptVisible]
    public void SetClipLength(float pClipLength) => m_fClipLength = pClipLength;

    [ScriptVisible]
    public void SetLoopTime() => m_loopTime = loopTime;

    [ScriptVisible]
    public CClipEvent? GetClipEvent(string strName)
    {
        foreach (var clipEvent in m_listClipEvent)
            if (clipEvent.m_strName == strName) return clipEvent;
        return null;
    }

    /// <summary>Adds an event, or replaces the first one with the same event id and equal parameters.</summary>
    [ScriptVisible]
    public void AddClipEvent(string strName, string strEventID, float fTriggerRatio, string? strEfxset)
    {
        var added = new CClipEvent(strName, strEventID, fTriggerRatio, string.IsNullOrEmpty(strEfxset) ? null : SplitParams(strEfxset));
        var replaced = false;
        for (var i = 0; i < m_listClipEvent.Count; i++)
        {
            var known = m_listClipEvent[i];
            // Both sides need parameters to match, so events without them are added each time,
            // even under a known event id. Name and trigger are not compared.
            if (known.m_strEventID != strEventID || known.m_strParamSet is null || added.m_strParamSet is null) continue;
            if (!known.m_strParamSet.AsSpan().SequenceEqual(added.m_strParamSet)) continue;
            m_listClipEvent[i] = added;
            replaced = true;
            break;
        }
        if (!replaced) m_listClipEvent.Add(added);
        // Refills the passes left, so adding an event during a counted run restarts its count.
        SetLoopTime();
    }

    [ScriptVisible]
    public void RemoveClipEvent(string strName) => m_listClipEvent.RemoveAll(e => e.m_strName == strName);

    [ScriptVisible]
    public void ClearClipEvent() => m_listClipEvent.Clear();

    [ScriptVisible]
    public void Reset()
    {
        m_isOver = false;
        m_fTimePlay = 0f;
        foreach (var clipEvent in m_listClipEvent) clipEvent.m_bIsTriggered = false;
    }

    /// <summary>One frame of a counted action: play time, due events, then the end of a pass.</summary>
    [ScriptVisible]
    public void OnUpdate()
    {
        // A pass closes on the call after the one that passes the length: with length 1 and frames
        // of 0.4 the time goes 0.4, 0.8, 1.2, and the fourth call closes it. Length 0 at time 0
        // gives NaN, which is not below 1, so that pass closes at once without events.
        if (animationRatio < 1f)
        {
            m_fTimePlay += Time.DeltaTime;
            // Triggers are play times, not shares: 0.5 in a clip of length 2 is due a quarter of
            // the way in. The list must not change during this loop.
            foreach (var clipEvent in m_listClipEvent)
                if (clipEvent.m_fRateTrigger <= m_fTimePlay) clipEvent.CallEvent(m_uid);
            return;
        }
        // A pass count wins over wrapMode, so even a looping unit ends. With loopTime 3,
        // m_loopTime goes 3, 2, 1, 0 and the third pass is the last.
        if (loopTime > 0)
        {
            m_loopTime -= 1f;
            m_fTimePlay = 0f;
            // Later passes run with the events still marked, so they fire in the first pass only.
            if (m_loopTime > 0f) return;
        }
        else if (Loops)
        {
            m_fTimePlay = 0f;
            // Unmarks the events too, so an endless action fires them again in each pass.
            Reset();
            return;
        }
        m_isOver = true;
        m_loopTime = loopTime;
    }

    public CAnimationUnit Copy()
    {
        var copy = (CAnimationUnit)MemberwiseClone();
        // MemberwiseClone copies only the list reference; without a new list and new events, both
        // units would share their trigger marks.
        copy.m_listClipEvent = new List<CClipEvent>(m_listClipEvent.Count);
        foreach (var clipEvent in m_listClipEvent) copy.m_listClipEvent.Add(clipEvent.Copy());
        return copy;
    }

    internal static string[]? SplitParams(string? text) =>
        string.IsNullOrEmpty(text) ? null : text.Split(';', StringSplitOptions.RemoveEmptyEntries);

    public void WriteState(StateWriter writer)
    {
        writer.Write("name", m_strName);
        writer.Write("length", m_fClipLength);
        writer.Write("wrap", (int)wrapMode);
        writer.Write("cross", isCrossMode);
        writer.Write("fade", m_FadeFactor);
        writer.Write("loopTime", loopTime);
        writer.WriteRecords("events", m_listClipEvent);
    }

    public void ReadState(StateReader reader)
    {
        m_strName = reader.ReadString("name");
        m_fClipLength = reader.ReadFloat("length");
        wrapMode = (WrapMode)reader.ReadInt("wrap", (int)WrapMode.Once);
        isCrossMode = reader.ReadBool("cross");
        crossMode = isCrossMode ? CM_CROSSFABE : CM_DIRECT;
        m_FadeFactor = reader.ReadFloat("fade", m_FadeFactor);
        loopTime = reader.ReadInt("loopTime");
        m_listClipEvent = reader.ReadRecords<CClipEvent>("events");
    }
}
