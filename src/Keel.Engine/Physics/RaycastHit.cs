using System.Numerics;

namespace Keel.Engine;

/// <summary>Where a ray met a collider. Face index and texture coordinate are set for mesh colliders only.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The triangle hit on a mesh collider, else -1.</summary>
    public int TriangleIndex;

    /// <summary>The mesh's texture coordinate at the hit, interpolated over the triangle; zero for other shapes or meshes without one.</summary>
    public Vector2 TextureCoord;

    public readonly Transform? Transform => Collider?.Transform;
}
