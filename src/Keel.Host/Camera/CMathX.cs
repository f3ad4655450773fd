using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>
/// Vector, angle and bit helpers for the characters, the input and the scripts (which have no
/// vector or bit operations of their own). Several names say less than the formula; callers
/// rely on the formulas (<see cref="Distance3"/> ignores heights). Angles are in degrees.
/// </summary>
[ScriptVisible]
public static class CMathX
{
    private const float RadToDeg = 180f / MathF.PI;

    // Shorter differences are treated as no direction at all.
    private const float NormaliseEpsilon = 1e-5f;

    [ScriptVisible]
    public static float Distance(Vector3 _from, Vector3 _to) => (_to - _from).Length();

    [ScriptVisible]
    public static float DistanceSquare(Vector3 _from, Vector3 _to) => (_to - _from).LengthSquared();

    /// <summary>The horizontal distance: heights are ignored.</summary>
    [ScriptVisible]
    public static float Distance3(Vector3 _from, Vector3 _to) => DistanceOfHorizontal(_from, _to);

    [ScriptVisible]
    public static float DistanceOfHorizontal(Vector3 _from, Vector3 _to)
    {
        var dx = _to.X - _from.X;
        var dz = _to.Z - _from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [ScriptVisible]
    public static float DistanceOfVertical(Vector3 _from, Vector3 _to) => MathF.Abs(_to.Y - _from.Y);

    [ScriptVisible]
    public static float Distance2(Vector2 _from, Vector2 _to) => (_to - _from).Length();

    [ScriptVisible]
    public static float GetScreemDistance(float _from_x, float _from_y, float _to_x, float _to_y) =>
        Distance2(new Vector2(_from_x, _from_y), new Vector2(_to_x, _to_y));

    /// <summary>The unit vector from one point to another, or zero when they (nearly) coincide.</summary>
    [ScriptVisible]
    public static Vector3 Direction(Vector3 _from, Vector3 _to) => Normalised(_to - _from);

    /// <summary>The Euler angles, each in [0, 360), of looking along a direction with world up as up; zero for no direction.</summary>
    [ScriptVisible]
    public static Vector3 EularAngle(Vector3 _direction)
    {
        if (_direction.Length() <= NormaliseEpsilon) return Vector3.Zero;
        return EulerAngles.FromQuaternion(EulerAngles.LookRotation(_direction, Vector3.UnitY));
    }

    [ScriptVisible]
    public static Vector3 EularAngle(Vector3 _from, Vector3 _to) => EularAngle(Direction(_from, _to));

    [ScriptVisible]
    public static Vector3 GetEualrAngleFormDirection(Vector3 _direction) => EularAngle(_direction);

    /// <summary>(0, -a, 0) for the unsigned angle a between the horizontal difference and forward: the sign is always negative.</summary>
    [ScriptVisible]
    public static Vector3 EularOfHorizontal(Vector3 _from, Vector3 _to)
    {
        var d = _to - _from;
        return new Vector3(0f, -UnsignedAngle(new Vector3(d.X, 0f, d.Z), Vector3.UnitZ), 0f);
    }

    [ScriptVisible]
    public static float Angle(Vector3 _from, Vector3 _to, Vector3 _direction) => UnsignedAngle(_to - _from, _direction);

    /// <summary>
    /// The angle of a − b in the x-y plane, in (−180, 180]. Coinciding points have no angle and
    /// give 0 rather than a value that is not a number.
    /// </summary>
    [ScriptVisible]
    public static float GetAngle(Vector3 a, Vector3 b)
    {
        var ex = a.X - b.X;
        var ey = a.Y - b.Y;
        var length = MathF.Sqrt(ex * ex + ey * ey);
        if (length <= 0f) return 0f;
        var g = MathF.Acos(Math.Clamp(ex / length, -1f, 1f)) * RadToDeg;
        if (ey < 0f) return -g;
        if (ey == 0f && ex < 0f) return 180f;
        return g;
    }

    /// <summary>The summed difference of the three angles after each is brought once into [0, 360).</summary>
    [ScriptVisible]
    public static float GapValueBetweenEuler(Vector3 _eularA, Vector3 _eularB)
    {
        var a = new Vector3(Wrap(_eularA.X), Wrap(_eularA.Y), Wrap(_eularA.Z));
        var b = new Vector3(Wrap(_eularB.X), Wrap(_eularB.Y), Wrap(_eularB.Z));
        return (a.X - b.X) + (a.Y - b.Y) + (a.Z - b.Z);
    }

    /// <summary>Each component (c + offset) × scale, truncated towards zero when rounding.</summary>
    [ScriptVisible]
    public static Vector3 VectorTranslator(Vector3 vec, float fScaleSize, float fOffset, bool bRounding)
    {
        var v = (vec + new Vector3(fOffset)) * fScaleSize;
        return bRounding ? new Vector3(MathF.Truncate(v.X), MathF.Truncate(v.Y), MathF.Truncate(v.Z)) : v;
    }

    [ScriptVisible]
    public static Vector3 VectorFormTo(Quaternion _quat, Vector3 _vector) => Vector3.Transform(_vector, _quat);

    /// <summary>Three independent random angles for x, y and z.</summary>
    [ScriptVisible]
    public static Vector3 RandomEularY() =>
        new(Random.Shared.NextSingle() * 360f, Random.Shared.NextSingle() * 360f, Random.Shared.NextSingle() * 360f);

    /// <summary>Whether a point lies strictly inside a rectangle given as (x, y, width, height); the edge is outside.</summary>
    [ScriptVisible]
    public static bool GetIfInRectArea(Vector2 _pos, Vector4 _rect) =>
        _rect.X < _pos.X && _pos.X < _rect.X + _rect.Z && _rect.Y < _pos.Y && _pos.Y < _rect.Y + _rect.W;

    [ScriptVisible]
    public static float Abs(float pNum) => pNum > 0f ? pNum : -pNum;

    [ScriptVisible]
    public static int bit_and(int a, int b) => a & b;

    [ScriptVisible]
    public static int bit_or(int a, int b) => a | b;

    [ScriptVisible]
    public static int bit_not(int a) => ~a;

    /// <summary>Shifts by <paramref name="num"/> modulo 32.</summary>
    [ScriptVisible]
    public static int bit_left(int a, int num) => a << (num & 31);

    /// <summary>Shifts with sign extension by <paramref name="num"/> modulo 32.</summary>
    [ScriptVisible]
    public static int bit_right(int a, int num) => a >> (num & 31);

    private static Vector3 Normalised(Vector3 v)
    {
        var length = v.Length();
        return length > NormaliseEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>The unsigned angle between two vectors; 0 when either has no length.</summary>
    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * RadToDeg;
    }

    private static float Wrap(float degrees)
    {
        if (degrees < 0f) return degrees + 360f;
        return degrees >= 360f ? degrees - 360f : degrees;
    }
}
