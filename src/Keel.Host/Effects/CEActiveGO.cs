using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>An object that an activation element switches on, and when: seconds after the element began.</summary>
public sealed class CEActiveGO : IStateSerializable
{
    public GameObject? go;
    public float deltaTime;

    /// <summary>Where <see cref="go"/> sits below the element's object, as authored; found when the element wakes.</summary>
    public string path = "";

    public CEActiveGO Copy(CloneMap map) => new() { go = map.Map(go), deltaTime = deltaTime, path = path };

    public void WriteState(StateWriter writer)
    {
        writer.Write("path", go?.Name ?? path);
        writer.Write("time", deltaTime);
    }

    public void ReadState(StateReader reader)
    {
        path = reader.ReadString("path");
        deltaTime = reader.ReadFloat("time");
    }
}
