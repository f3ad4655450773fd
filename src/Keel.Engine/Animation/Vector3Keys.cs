using System.Numerics;

namespace Keel.Engine;

/// <summary>Positions or scales at key times, interpolated in a straight line.</summary>
public sealed class Vector3Keys : KeyedTrack<Vector3>
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float fraction) => Vector3.Lerp(from, to, fraction);
}
