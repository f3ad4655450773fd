using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>
/// Drives the engine's global time scale along its curve (a slow-motion beat). The span's last
/// frame rarely falls on its end, so the end of the span, or a stop in the middle of it, sets the
/// curve's end value: an effect ended early must not leave the game slowed.
/// </summary>
public sealed class CETimeScale : CEBase
{
    public KeyframeCurve m_scaleCure = KeyframeCurve.Linear(0f, 1f, 1f, 1f);

    public override void OnUpdate() => Apply(Factor(m_scaleCure));

    public override void OnEffectEnd() => Apply(m_scaleCure.Evaluate(1f));

    public override void Stop()
    {
        if (m_isStart && m_isPlay) Apply(m_scaleCure.Evaluate(1f));
    }

    // A negative key would be refused by the clock; no time runs backwards.
    private static void Apply(float scale) => Keel.Engine.Engine.Current.Clock.TimeScale = Math.Max(scale, 0f);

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
