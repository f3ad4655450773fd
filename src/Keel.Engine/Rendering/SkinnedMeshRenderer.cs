using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Draws a mesh deformed by bones: bone i is a transform that moves the vertices weighted to it,
/// from its bind pose i. The mesh is this renderer's own (not a filter's). Skinning runs on the GPU.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] _bones = [];
    private Matrix4x4[] _palette = [];

    public Mesh? SharedMesh { get; set; }

    /// <summary>The bone transforms, in the order of the mesh's bone indices and bind poses.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value is null ? [] : (Transform?[])value.Clone();
    }

    /// <summary>The transform that places the whole skin when it has no bones.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Sets <see cref="Bones"/> to the transforms under <paramref name="root"/> with the given names, in that order; a missing name binds nothing.</summary>
    public void BindBones(Transform root, IReadOnlyList<string> names)
    {
        var bones = new Transform?[names.Count];
        for (var i = 0; i < names.Count; i++)
            bones[i] = root.Name == names[i] ? root : root.FindDeep(names[i]);
        _bones = bones;
    }

    public override void CollectDraws(Camera camera, DrawList list)
    {
        if (SharedMesh is not { } mesh) return;
        var bindPoses = mesh.BindPoses;
        var count = Math.Min(bindPoses.Length, _bones.Length);
        if (count == 0)
        {
            var world = (RootBone ?? Transform).LocalToWorldMatrix;
            var at = DepthFrom(camera, world.Translation);
            for (var i = 0; i < mesh.SubMeshCount; i++)
                if (MaterialFor(i) is { } material) list.Add(new DrawItem(mesh, i, material, world, SortingOrder, at));
            return;
        }
        if (_palette.Length < count) _palette = new Matrix4x4[count];
        var own = Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
            _palette[i] = _bones[i] is { } bone ? bindPoses[i] * bone.LocalToWorldMatrix : bindPoses[i] * own;
        var depth = DepthFrom(camera, (_bones[0] ?? Transform).Position);
        for (var i = 0; i < mesh.SubMeshCount; i++)
            if (MaterialFor(i) is { } material)
                list.Add(new DrawItem(mesh, i, material, Matrix4x4.Identity, SortingOrder, depth) { Bones = _palette, BoneCount = count });
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        var bones = new Transform?[_bones.Length];
        for (var i = 0; i < bones.Length; i++) bones[i] = map.Map(_bones[i]);
        _bones = bones;
        RootBone = map.Map(RootBone);
        _palette = [];
    }
}
