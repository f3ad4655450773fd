using System.Numerics;

namespace Keel.Engine;

/// <summary>Rotations at key times, interpolated along the shorter arc.</summary>
public sealed class RotationKeys : KeyedTrack<Quaternion>
{
    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float fraction) => Quaternion.Slerp(from, to, fraction);
}
