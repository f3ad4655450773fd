namespace Keel.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws. Meshes are shared, not copied with the object.</summary>
public sealed class MeshFilter : Component, IStateSerializable
{
    public Mesh? SharedMesh { get; set; }

    public void WriteState(StateWriter writer) => writer.Write("mesh", SharedMesh?.Name);

    public void ReadState(StateReader reader) => SharedMesh = reader.ReadAsset<Mesh>("mesh");
}
