/*
 * Checks the conversion from engine space to Raylib space for points, matrices and triangle
 * winding, and the mapping of key codes. The geometry tests compare converted pieces with each
 * other, so they hold the conversions to one another and not to fixed numbers.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Backends.Raylib;

public class RaylibSpaceTests
{
    [Fact]
    public void The_converted_matrix_moves_converted_points_where_the_world_matrix_moves_world_points()
    {
        // Uneven scale, rotation about three axes and an offset make a swapped axis or wrong sign
        // show up. With row vectors the leftmost factor applies first: scale, rotate, then move.
        var world = Matrix4x4.CreateScale(1f, 2f, 3f)
                    * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(20f, 35f, -10f))
                    * Matrix4x4.CreateTranslation(4f, -1f, 7f);
        var raylib = RaylibSpace.Matrix(world);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1f, -2f, 3f) })
        {
            // One route moves the point and then converts it, the other converts first and then
            // moves it. Both must end at the same place.
            var expected = RaylibSpace.Point(Vector3.Transform(p, world));
            // Raylib multiplies column vectors, so transform by the transpose.
            var actual = Vector3.Transform(RaylibSpace.Point(p), Matrix4x4.Transpose(raylib));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual}, expected {expected}");
        }
    }

    [Fact]
    public void Converted_triangles_run_counter_clockwise_around_their_converted_normals()
    {
        var cube = MeshPrimitives.Cube();
        Span<ushort> indices = stackalloc ushort[3];
        for (var i = 0; i < cube.Triangles.Length; i += 3)
        {
            // Writes the three corner indices in the order Raylib expects, so the corners are read
            // through this span and not from the mesh.
            RaylibSpace.Triangle(cube.Triangles[i], cube.Triangles[i + 1], cube.Triangles[i + 2], indices);
            var a = RaylibSpace.Point(cube.Vertices[indices[0]]);
            var b = RaylibSpace.Point(cube.Vertices[indices[1]]);
            var c = RaylibSpace.Point(cube.Vertices[indices[2]]);
            var normal = RaylibSpace.Point(cube.Normals[indices[0]]);
            // In a right-handed space the cross product of a counter-clockwise triangle points at the viewer.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f);
        }
    }

    [Fact]
    public void Every_key_code_has_a_Raylib_key()
    {
        // Walks the whole enum, so a key code added without a mapping fails here.
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None) Assert.NotEqual(Raylib_cs.KeyboardKey.Null, RaylibInputDevice.ToRaylib(key));
        Assert.Equal(Raylib_cs.KeyboardKey.Null, RaylibInputDevice.ToRaylib((KeyCode)5000));
    }
}
