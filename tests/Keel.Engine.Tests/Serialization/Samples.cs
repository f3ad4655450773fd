/*
 * Supplies the component, the nested record and the registry that the serialization tests work
 * with. Each type writes and reads its state under the same keys, so text from WriteState can go
 * back through ReadState. The registry must know both types before a description that uses them is
 * read.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Serialization;

/// <summary>A nested record of a component, as assets author them.</summary>
internal sealed class Tint : IStateSerializable
{
    public string Name = "";
    public Vector3 Rgb;

    public void WriteState(StateWriter writer)
    {
        writer.Write("name", Name);
        writer.Write("rgb", Rgb);
    }

    public void ReadState(StateReader reader)
    {
        Name = reader.ReadString("name");
        // A missing colour becomes all ones, not the zero vector the field starts with.
        Rgb = reader.ReadVector3("rgb", Vector3.One);
    }
}

/// <summary>A component with every kind of field the format carries.</summary>
internal sealed class Fader : Component, IStateSerializable
{
    public int Count = 1;
    public float Speed = 2f;
    public bool Loop;
    public string Label = "none";
    public Vector3 Offset;
    public Tint? Tint;
    public List<Tint> Steps = new();
    public KeyframeCurve Curve = new();
    /// <summary>
    /// Not part of the written state; only copying an object carries it over.
    /// </summary>
    public Transform? Target;

    public void WriteState(StateWriter writer)
    {
        writer.Write("count", Count);
        writer.Write("speed", Speed);
        writer.Write("loop", Loop);
        writer.Write("label", Label);
        writer.Write("offset", Offset);
        writer.WriteRecord("tint", Tint);
        writer.WriteRecords("steps", Steps);
        writer.WriteRecord("curve", Curve);
    }

    public void ReadState(StateReader reader)
    {
        // The current value is passed as the fallback, so a missing key keeps what the field
        // initialiser set.
        Count = reader.ReadInt("count", Count);
        Speed = reader.ReadFloat("speed", Speed);
        Loop = reader.ReadBool("loop", Loop);
        Label = reader.ReadString("label", Label);
        Offset = reader.ReadVector3("offset", Offset);
        Tint = reader.ReadRecord<Tint>("tint");
        Steps = reader.ReadRecords<Tint>("steps");
        // A missing curve becomes an empty one, so the field is not null after reading.
        Curve = reader.ReadRecord<KeyframeCurve>("curve") ?? new KeyframeCurve();
    }

    protected internal override void OnCopied(CloneMap map)
    {
        // Gives the copy its own list, so clearing it leaves the source's list alone; the Tint
        // items in it are still the same objects.
        Steps = new List<Tint>(Steps);
        Curve = Curve.Clone();
        Target = map.Map(Target);
    }
}

internal static class Samples
{
    public static SerializerRegistry Registry()
    {
        var registry = new SerializerRegistry();
        registry.RegisterComponent<Fader>();
        registry.RegisterRecord<Tint>();
        return registry;
    }
}
