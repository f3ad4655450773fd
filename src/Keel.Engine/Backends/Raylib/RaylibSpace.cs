using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Keel.Engine;

/// <summary>
/// The one place where the left-handed world (z forward) becomes Raylib's right-handed space:
/// z is negated. The mirror turns clockwise fronts into counter-clockwise ones, which is what
/// OpenGL culls by, so triangles keep their corners but swap the last two.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (row vectors) as Raylib's matrix: mirrored on both sides, then transposed to column vectors.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Writes a triangle's indices in Raylib's winding.</summary>
    public static void Triangle(int a, int b, int c, Span<ushort> target)
    {
        target[0] = (ushort)a;
        target[1] = (ushort)c;
        target[2] = (ushort)b;
    }

    public static RlColor Color(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
