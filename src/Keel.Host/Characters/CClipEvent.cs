using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>A script event that an action posts once per pass, when its play time reaches the trigger.</summary>
[ScriptVisible]
public sealed class CClipEvent : IStateSerializable
{
    /// <summary>What a fired clip event hands to the scripts.</summary>
    [ScriptVisible]
    public sealed class ClipSata
    {
        [ScriptVisible] public ulong uid;
        [ScriptVisible] public string[]? ParamSe;
    }

    [ScriptVisible] public string m_strName = "event";
    [ScriptVisible] public string? m_strEventID;
    private float _rateTrigger;
    [ScriptVisible] public string[]? m_strParamSet;
    [ScriptVisible] public bool m_bIsTriggered;

    public CClipEvent()
    {
    }

    public CClipEvent(string strName, string? strEventID, float fRateTrigger, string[]? paramSet)
    {
        m_strName = strName;
        m_strEventID = strEventID;
        m_fRateTrigger = fRateTrigger;
        m_strParamSet = paramSet;
    }

    /// <summary>Seconds of play at which the event fires; never below 0.</summary>
    [ScriptVisible]
    public float m_fRateTrigger
    {
        get => _rateTrigger;
        set => _rateTrigger = MathF.Max(0f, value);
    }

    [ScriptVisible]
    public bool IsTriggered => m_bIsTriggered;

    /// <summary>Posts the event to the scripts' event queue, once per pass.</summary>
    [ScriptVisible]
    public void CallEvent(ulong pUid)
    {
        if (m_bIsTriggered) return;
        m_bIsTriggered = true;
        if (m_strEventID is { } id) ScriptCalls.Post(id, new ClipSata { uid = pUid, ParamSe = m_strParamSet });
    }

    public CClipEvent Copy()
    {
        var copy = (CClipEvent)MemberwiseClone();
        copy.m_strParamSet = m_strParamSet is null ? null : (string[])m_strParamSet.Clone();
        return copy;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("name", m_strName);
        writer.Write("event", m_strEventID);
        writer.Write("at", m_fRateTrigger);
        writer.Write("params", m_strParamSet is null ? null : string.Join(";", m_strParamSet));
    }

    public void ReadState(StateReader reader)
    {
        m_strName = reader.ReadString("name", m_strName);
        m_strEventID = reader.ReadString("event");
        m_fRateTrigger = reader.ReadFloat("at");
        m_strParamSet = CAnimationUnit.SplitParams(reader.ReadString("params"));
    }
}
