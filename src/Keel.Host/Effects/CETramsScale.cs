/*
 * Sets the starting local scale when the effect plays, then on each update writes a blend of the
 * two scales weighted by the curve factor.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Scales its object from one local scale to another.</summary>
public sealed class CETramsScale : CEBase
{
    public KeyframeCurve m_scaleCure = Straight();
    public Vector3 m_from;
    public Vector3 m_to;

    public override void OnEffectPlay() => Transform.LocalScale = m_from;

    public override void OnUpdate()
    {
        var f = Factor(m_scaleCure);
        // Each axis is blended separately: 1 to 3 at factor 0.25 gives 1.5. The factor is not
        // clamped here.
        Transform.LocalScale = f * m_to + (1f - f) * m_from;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("curve", m_scaleCure);
        writer.Write("from", m_from);
        writer.Write("to", m_to);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        m_scaleCure = ReadCurve(reader, "curve", m_scaleCure);
        m_from = reader.ReadVector3("from", m_from);
        m_to = reader.ReadVector3("to", m_to);
    }
}
