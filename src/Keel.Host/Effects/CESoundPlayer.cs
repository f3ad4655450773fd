using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Plays a sound by name when its delay is over and stops it at the end of its span, through the sound manager's link.</summary>
public sealed class CESoundPlayer : CEBase
{
    public string m_name = "";

    public override void OnEffectPlay()
    {
        if (m_name.Length > 0) EffectLinks.Current.PlaySound?.Invoke(m_name);
    }

    public override void OnEffectEnd()
    {
        if (m_name.Length > 0) EffectLinks.Current.StopSound?.Invoke(m_name);
    }

    /// <summary>Silent until the next Play: neither the begin hook nor the span runs.</summary>
    public override void Stop()
    {
        m_isPlay = false;
        m_isStart = true;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("sound", m_name);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        m_name = reader.ReadString("sound", m_name);
    }
}
