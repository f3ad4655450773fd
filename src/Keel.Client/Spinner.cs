using System.Numerics;
using Keel.Engine;

namespace Keel.Client;

/// <summary>Turns its object steadily about a local axis, so that the demo scene visibly moves.</summary>
internal sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
        Transform.LocalRotation *= turn;
    }
}
