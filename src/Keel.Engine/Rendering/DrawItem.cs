using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// One draw call in a camera's list: a sub-mesh with a material at a world pose, and where it
/// sorts. A skinned item carries its bone palette (mesh space to world space per bone) and is
/// drawn with an identity world pose.
/// </summary>
public readonly struct DrawItem
{
    public DrawItem(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, int sortingOrder, float depth)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        World = world;
        RenderQueue = material.RenderQueue;
        SortingOrder = sortingOrder;
        Depth = depth;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public Matrix4x4 World { get; }

    public int RenderQueue { get; init; }

    public int SortingOrder { get; }

    /// <summary>Distance in front of the camera, for back-to-front order of transparent items.</summary>
    public float Depth { get; }

    /// <summary>Bone matrices of a skinned item; null for rigid ones.</summary>
    public Matrix4x4[]? Bones { get; init; }

    public int BoneCount { get; init; }

    /// <summary>Drawn instead of the material's main texture (sprites and particles share one material).</summary>
    public Texture? Texture { get; init; }

    /// <summary>Items at or above this queue are transparent and sort back to front.</summary>
    public const int TransparentFrom = 2501;

    public bool IsTransparent => RenderQueue >= TransparentFrom;

    /// <summary>Whether <paramref name="other"/> can be drawn in one instanced batch with this item: same opaque, rigid mesh and material.</summary>
    public bool BatchesWith(in DrawItem other) =>
        Bones is null && other.Bones is null && !IsTransparent && ReferenceEquals(Mesh, other.Mesh) && SubMesh == other.SubMesh
        && ReferenceEquals(Material, other.Material) && ReferenceEquals(Texture, other.Texture) && RenderQueue == other.RenderQueue;
}
