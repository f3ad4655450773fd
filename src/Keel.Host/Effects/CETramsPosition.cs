/*
 * Blends two positions by the curve factor on each update and writes them through Place, which
 * picks world or local space. Enabling the component calls Play, so the move needs no outside
 * start and begins anew each time. Disabling puts the object back at the starting position, ready
 * for the next run.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Moves its object from one position to another, in the world or in its parent's space.</summary>
public sealed class CETramsPosition : CEBase
{
    public KeyframeCurve m_positionCure = Straight();
    public Vector3 m_from;
    public Vector3 m_to;
    public bool m_spaceWorld = true;

    protected override void OnEnable() => Play();

    public override void OnEffectPlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public override void OnUpdate()
    {
        var f = Factor(m_positionCure);
        Place(f * m_to + (1f - f) * m_from);
    }

    protected override void OnDisable()
    {
        // Place writes to the Transform, so a component that is no longer alive is left untouched.
        if (IsAlive) Place(m_from);
    }

    private void Place(Vector3 p)
    {
        if (m_spaceWorld) Transform.Position = p;
        else Transform.LocalPosition = p;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("curve", m_positionCure);
        writer.Write("from", m_from);
        writer.Write("to", m_to);
        writer.Write("world", m_spaceWorld);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        m_positionCure = ReadCurve(reader, "curve", m_positionCure);
        m_from = reader.ReadVector3("from", m_from);
        m_to = reader.ReadVector3("to", m_to);
        m_spaceWorld = reader.ReadBool("world", m_spaceWorld);
    }
}
