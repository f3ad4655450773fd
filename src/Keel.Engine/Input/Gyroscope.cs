using System.Numerics;

namespace Keel.Engine;

/// <summary>The device's gyroscope. The desktop has none: it reports unsupported, stays disabled and reads at rest.</summary>
public sealed class Gyroscope
{
    public bool IsSupported => false;

    /// <summary>Asking to enable an absent gyroscope leaves it disabled.</summary>
    public bool Enabled
    {
        get => false;
        set { }
    }

    public Quaternion Attitude => Quaternion.Identity;

    public Vector3 RotationRate => Vector3.Zero;

    public Vector3 Gravity => new(0f, -1f, 0f);

    public Vector3 UserAcceleration => Vector3.Zero;
}
