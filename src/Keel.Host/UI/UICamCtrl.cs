using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>The camera of a UI model view: <see cref="m_distance"/> from its target, turned <see cref="m_rotationX"/> degrees above it about <see cref="tmpPos"/>, facing it.</summary>
[ScriptVisible]
public sealed class UICamCtrl : Component
{
    [ScriptVisible] public Transform? targetTransform;
    [ScriptVisible] public float m_distance = 8f;
    [ScriptVisible] public float m_rotationX = 45f;
    [ScriptVisible] public Vector3 tmpPos = Vector3.UnitX;

    protected override void Update()
    {
        if (targetTransform is not { IsAlive: true } target) return;
        var centre = target.Position;
        // Back along the world's forward axis, then turned about the axis through the target.
        var offset = new Vector3(0f, 0f, -m_distance);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(tmpPos), m_rotationX * MathF.PI / 180f);
        Transform.Position = centre + Vector3.Transform(offset, turn);
        Transform.LookAt(centre);
    }
}
