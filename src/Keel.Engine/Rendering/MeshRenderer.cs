/*
 * Turns the object's mesh into draw items for a camera and saves or restores its first material.
 * CollectDraws looks up the MeshFilter once and keeps it while it belongs to this object; OnCopied
 * drops it so that a copy finds its own. WriteState and ReadState share their key names, with
 * "material" marking that a material was written at all.
 */
namespace Keel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one draw per sub-mesh with its material.</summary>
public sealed class MeshRenderer : Renderer, IStateSerializable
{
    private MeshFilter? _filter;

    public override void CollectDraws(Camera camera, DrawList list)
    {
        // Looks the filter up again when none was found before or the kept one sits on another
        // object.
        if (_filter is null || !ReferenceEquals(_filter.GameObject, GameObject)) _filter = GetComponent<MeshFilter>();
        if (_filter?.SharedMesh is not { } mesh) return;
        var world = Transform.LocalToWorldMatrix;
        var depth = DepthFrom(camera, world.Translation);
        // Depth is taken once from the object's origin, so all sub-meshes sort alike; one without
        // a material is not drawn.
        for (var i = 0; i < mesh.SubMeshCount; i++)
            if (MaterialFor(i) is { } material) list.Add(new DrawItem(mesh, i, material, world, SortingOrder, depth));
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _filter = null;
    }

    /// <summary>The first material as its name, shader name and colour; materials read from data are shared by the template's instances.</summary>
    public void WriteState(StateWriter writer)
    {
        if (SharedMaterial is not { } material) return;
        writer.Write("material", material.Name);
        writer.Write("shader", material.Shader.Name);
        var c = material.Color;
        writer.Write("color", new System.Numerics.Vector3(c.R, c.G, c.B));
        writer.Write("alpha", c.A);
        if (material.MainTexture is { } texture) writer.Write("texture", texture.Name);
        if (material.HasProperty(ParticleSystem.TintProperty))
        {
            var tint = material.GetColor(ParticleSystem.TintProperty);
            writer.Write("tint", new System.Numerics.Vector3(tint.R, tint.G, tint.B));
            writer.Write("tintAlpha", tint.A);
        }
    }

    public void ReadState(StateReader reader)
    {
        // Without the key the current material stays.
        if (!reader.Has("material")) return;
        var rgb = reader.ReadVector3("color", System.Numerics.Vector3.One);
        // Missing values fall back to white, full alpha and the lit shader.
        var material = new Material(reader.ReadString("material"), new Color(rgb.X, rgb.Y, rgb.Z, reader.ReadFloat("alpha", 1f)),
            reader.ReadString("shader", Material.LitShader));
        if (reader.ReadAsset<Texture2D>("texture") is { } texture) material.MainTexture = texture;
        // Effect shaders colour by their tint rather than "_Color".
        if (reader.Has("tint") && material.HasProperty(ParticleSystem.TintProperty))
        {
            // Reached only when a tint was written; otherwise the new material keeps the tint it
            // was made with.
            var tint = reader.ReadVector3("tint", new System.Numerics.Vector3(0.5f));
            material.SetColor(ParticleSystem.TintProperty, new Color(tint.X, tint.Y, tint.Z, reader.ReadFloat("tintAlpha", 0.5f)));
        }
        SharedMaterial = material;
    }
}
