using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>
/// A cubic Bézier curve for the scripts: from <see cref="p0"/> to <see cref="p3"/>, with the
/// handles <see cref="p1"/> (relative to <see cref="p0"/>) and <see cref="p2"/> (relative to
/// <see cref="p3"/>). The coefficients are worked out again only when a point changed.
/// </summary>
[ScriptVisible]
public sealed class Bezier
{
    [ScriptVisible] public Vector3 p0;
    [ScriptVisible] public Vector3 p1;
    [ScriptVisible] public Vector3 p2;
    [ScriptVisible] public Vector3 p3;
    [ScriptVisible] public float ti;

    private Vector3 b0;
    private Vector3 b1;
    private Vector3 b2;
    private Vector3 b3;
    private bool _cached;
    private float Ax, Ay, Az, Bx, By, Bz, Cx, Cy, Cz;
    private Vector3 tmpPos;

    [ScriptVisible]
    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    /// <summary>The point at <paramref name="t"/>: 0 is <see cref="p0"/>, 1 is <see cref="p3"/>.</summary>
    [ScriptVisible]
    public Vector3 GetPointAtTime(float t)
    {
        if (!_cached || p0 != b0 || p1 != b1 || p2 != b2 || p3 != b3) SetConstant();
        var t2 = t * t;
        var t3 = t2 * t;
        tmpPos = new Vector3(Ax * t3 + Bx * t2 + Cx * t + p0.X, Ay * t3 + By * t2 + Cy * t + p0.Y, Az * t3 + Bz * t2 + Cz * t + p0.Z);
        return tmpPos;
    }

    private void SetConstant()
    {
        var c = 3f * p1;
        var b = 3f * (p3 + p2 - (p0 + p1)) - c;
        var a = p3 - p0 - c - b;
        (Cx, Cy, Cz) = (c.X, c.Y, c.Z);
        (Bx, By, Bz) = (b.X, b.Y, b.Z);
        (Ax, Ay, Az) = (a.X, a.Y, a.Z);
        (b0, b1, b2, b3) = (p0, p1, p2, p3);
        _cached = true;
    }
}
