namespace Keel.Engine;

/// <summary>One key of a curve: a value at a time, with the slopes arriving at and leaving it (value per second).</summary>
public struct Keyframe : IStateSerializable
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly void WriteState(StateWriter writer)
    {
        writer.Write("time", Time);
        writer.Write("value", Value);
        writer.Write("in", InTangent);
        writer.Write("out", OutTangent);
    }

    public void ReadState(StateReader reader)
    {
        Time = reader.ReadFloat("time");
        Value = reader.ReadFloat("value");
        InTangent = reader.ReadFloat("in");
        OutTangent = reader.ReadFloat("out");
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
