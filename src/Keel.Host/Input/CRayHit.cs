using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Input;

/// <summary>A world hit as the scripts see it: a copy of the engine's ray hit, theirs to keep.</summary>
[ScriptVisible]
public sealed class CRayHit
{
    [ScriptVisible] public Vector3 point;
    [ScriptVisible] public Vector3 normal;
    [ScriptVisible] public int triangleIndex = -1;
    [ScriptVisible] public float distance;
    [ScriptVisible] public Vector2 textureCoord;
    [ScriptVisible] public Collider? collider;

    internal static CRayHit From(in RaycastHit hit) => new()
    {
        point = hit.Point,
        normal = hit.Normal,
        triangleIndex = hit.TriangleIndex,
        distance = hit.Distance,
        textureCoord = hit.TextureCoord,
        collider = hit.Collider,
    };
}
