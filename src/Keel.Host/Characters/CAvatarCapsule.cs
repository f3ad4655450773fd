/*
 * Holds a character's collision shape as plain values: the defaults stand until a script or
 * ReadState replaces them, and WriteState saves them under the same five keys.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>The collision capsule of a character, authored with its asset.</summary>
[ScriptVisible]
public sealed class CAvatarCapsule : IStateSerializable
{
    public enum CapsuleType
    {
        ColliderCapsule = 0,
        ControllerCapsule = 1,
    }

    public CapsuleType capsuleType;
    [ScriptVisible] public Vector3 center = new(0f, 0.8f, 0f);
    [ScriptVisible] public float radius = 0.5f;
    [ScriptVisible] public float height = 1.8f;

    /// <summary>Kept for the scripts; the collider does not use it.</summary>
    [ScriptVisible] public float boundRadius = 0.5f;

    /// <summary>
    /// The scripts' integer view of capsuleType, with no value of its own: writing 1 selects
    /// ControllerCapsule.
    /// </summary>
    [ScriptVisible]
    public int type
    {
        get => (int)capsuleType;
        set => capsuleType = (CapsuleType)value;
    }

    /// <summary>
    /// A shallow clone is enough because the fields are all value types; a reference field added
    /// here would be shared between the copies.
    /// </summary>
    public CAvatarCapsule Copy() => (CAvatarCapsule)MemberwiseClone();

    public void WriteState(StateWriter writer)
    {
        writer.Write("type", (int)capsuleType);
        writer.Write("center", center);
        writer.Write("radius", radius);
        writer.Write("height", height);
        writer.Write("boundRadius", boundRadius);
    }

    /// <summary>
    /// The keys must stay equal to those in WriteState, and the kind travels as an int in both
    /// directions.
    /// </summary>
    public void ReadState(StateReader reader)
    {
        capsuleType = (CapsuleType)reader.ReadInt("type");
        center = reader.ReadVector3("center", center);
        radius = reader.ReadFloat("radius", radius);
        height = reader.ReadFloat("height", height);
        boundRadius = reader.ReadFloat("boundRadius", boundRadius);
    }
}
