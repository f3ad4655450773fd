using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Drives the engine's global time scale along its curve (a slow-motion beat); stopping leaves the scale as last set.</summary>
public sealed class CETimeScale : CEBase
{
    public KeyframeCurve m_scaleCure = KeyframeCurve.Linear(0f, 1f, 1f, 1f);

    // A negative key would be refused by the clock; no time runs backwards.
    public override void OnUpdate() => Keel.Engine.Engine.Current.Clock.TimeScale = Math.Max(Factor(m_scaleCure), 0f);

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("curve", m_scaleCure);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        m_scaleCure = ReadCurve(reader, "curve", m_scaleCure);
    }
}
