using System.Numerics;

namespace Keel.Engine;

/// <summary>A smooth round hill on a height field: a cosine bump of <see cref="Height"/> over <see cref="Radius"/>.</summary>
public sealed class HeightFieldHill : IStateSerializable
{
    /// <summary>The hill's middle; only x and z count.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 4f;

    public float Height { get; set; } = 1f;

    public float HeightAt(float x, float z)
    {
        var d = MathF.Sqrt((x - Center.X) * (x - Center.X) + (z - Center.Z) * (z - Center.Z));
        return d >= Radius ? 0f : Height * 0.5f * (1f + MathF.Cos(MathF.PI * d / Radius));
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("center", Center);
        writer.Write("radius", Radius);
        writer.Write("height", Height);
    }

    public void ReadState(StateReader reader)
    {
        Center = reader.ReadVector3("center", Vector3.Zero);
        Radius = reader.ReadFloat("radius", 4f);
        Height = reader.ReadFloat("height", 1f);
    }
}
