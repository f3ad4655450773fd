namespace Keel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one draw per sub-mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public override void CollectDraws(Camera camera, DrawList list)
    {
        if (_filter is null || !ReferenceEquals(_filter.GameObject, GameObject)) _filter = GetComponent<MeshFilter>();
        if (_filter?.SharedMesh is not { } mesh) return;
        var world = Transform.LocalToWorldMatrix;
        var depth = DepthFrom(camera, world.Translation);
        for (var i = 0; i < mesh.SubMeshCount; i++)
            if (MaterialFor(i) is { } material) list.Add(new DrawItem(mesh, i, material, world, SortingOrder, depth));
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _filter = null;
    }
}
