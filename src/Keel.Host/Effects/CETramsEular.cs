/*
 * Blends two sets of angles by the curve factor on each update and writes them through Turn, which
 * picks world or local space. OnEffectPlay sets the starting angles at once, so the object does
 * not show its old rotation until the first update.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Turns its object from one set of Euler angles to another, in the world or in its parent's space.</summary>
public sealed class CETramsEular : CEBase
{
    public KeyframeCurve m_eularCure = Straight();
    public Vector3 m_from;
    public Vector3 m_to;
    public bool m_spaceWorld = true;

    public override void OnEffectPlay() => Turn(m_from);

    public override void OnUpdate()
    {
        var f = Factor(m_eularCure);
        // Each angle is blended as a plain number, not along the shortest arc: 350 to 10 passes
        // through 180 at factor 0.5.
        Turn(f * m_to + (1f - f) * m_from);
    }

    private void Turn(Vector3 angles)
    {
        if (m_spaceWorld) Transform.EulerAnglesValue = angles;
        else Transform.LocalEulerAngles = angles;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("curve", m_eularCure);
        writer.Write("from", m_from);
        writer.Write("to", m_to);
        writer.Write("world", m_spaceWorld);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        m_eularCure = ReadCurve(reader, "curve", m_eularCure);
        m_from = reader.ReadVector3("from", m_from);
        m_to = reader.ReadVector3("to", m_to);
        m_spaceWorld = reader.ReadBool("world", m_spaceWorld);
    }
}
