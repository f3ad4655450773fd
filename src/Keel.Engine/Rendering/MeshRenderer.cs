namespace Keel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with the renderer's material.</summary>
public sealed class MeshRenderer : Renderer, IStateSerializable
{
    public void WriteState(StateWriter writer)
    {
        if (SharedMaterial is not { } material) return;
        writer.Write("material", material.Name);
        writer.Write("shader", material.Shader);
        var c = material.Color;
        writer.Write("color", new System.Numerics.Vector3(c.R, c.G, c.B));
        writer.Write("alpha", c.A);
    }

    public void ReadState(StateReader reader)
    {
        if (!reader.Has("material")) return;
        var rgb = reader.ReadVector3("color", System.Numerics.Vector3.One);
        SharedMaterial = new Material(reader.ReadString("material"), new Color(rgb.X, rgb.Y, rgb.Z, reader.ReadFloat("alpha", 1f)),
            reader.ReadString("shader", Material.LitShader));
    }
}
