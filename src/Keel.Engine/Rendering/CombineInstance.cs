using System.Numerics;

namespace Keel.Engine;

/// <summary>One entry of a mesh combination: a mesh, which of its sub-meshes, and where to put it.</summary>
public record struct CombineInstance(Mesh Mesh, int SubMeshIndex = 0)
{
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
}
