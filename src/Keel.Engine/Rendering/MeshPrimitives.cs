/*
 * Makes planes, boxes, spheres and cylinders in code. Each shape adds its vertices to a fresh
 * MeshBuilder in a fixed order, then works out the indices of its quads and triangles from that
 * order, so the two loops must change together. Corners only have to go around a quad in either
 * direction, because the builder turns each triangle to face its vertex normals. Segment and ring
 * counts below the minimum are raised, not rejected.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Simple shapes centred on the origin, with normals and texture coordinates.</summary>
public static class MeshPrimitives
{
    /// <summary>A flat grid in the x-z plane facing up (+y).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segments = 10)
    {
        // At least one segment, since u and v are divided by it.
        segments = Math.Max(1, segments);
        var builder = new MeshBuilder();
        for (var z = 0; z <= segments; z++)
        for (var x = 0; x <= segments; x++)
        {
            var u = (float)x / segments;
            var v = (float)z / segments;
            builder.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        }
        var row = segments + 1;
        for (var z = 0; z < segments; z++)
        for (var x = 0; x < segments; x++)
        {
            // Vertices lie row by row along x, one more per row than there are cells. With 10
            // segments a row is 11, so cell x = 2, z = 1 has the corners 13, 14, 25 and 24.
            var i = z * row + x;
            builder.AddQuad(i, i + 1, i + row + 1, i + row);
        }
        return builder.Build("Plane");
    }

    /// <summary>A box with flat faces, each face its own four vertices.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Builds each face from its normal and two axes across it; a corner is the sum of the three,
    /// each component 1 or -1, times half the size. Size (2, 4, 6) gives corners at ±1, ±2, ±3.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var half = size * 0.5f;
        var builder = new MeshBuilder();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in faces)
        {
            // Two axes across the face; their signs only decide where each corner goes.
            var across = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product needs an axis not parallel to the normal, which is why the y faces
            // take x above instead of y.
            var along = Vector3.Cross(normal, across);
            var first = -1;
            for (var corner = 0; corner < 4; corner++)
            {
                // The signs run (-1,-1), (1,-1), (1,1), (-1,1), which is around the edge as
                // AddQuad expects, not in a zigzag.
                var s = corner is 1 or 2 ? 1f : -1f;
                var t = corner >= 2 ? 1f : -1f;
                var position = (normal + across * s + along * t) * half;
                var index = builder.AddVertex(position, normal, new Vector2((s + 1f) * 0.5f, (t + 1f) * 0.5f));
                if (first < 0) first = index;
            }
            builder.AddQuad(first, first + 1, first + 2, first + 3);
        }
        return builder.Build("Cube");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around the equator, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var builder = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            // Runs one step past the last segment: the seam has two vertices at the same place,
            // with u = 0 and u = 1, so the texture doesn't run backwards across the last column.
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                builder.AddVertex(normal * radius, normal, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var i = r * row + s;
            // The top row lies in a single point, so one triangle of each quad there has no area
            // and AddTriangle drops it.
            builder.AddQuad(i, i + 1, i + row + 1, i + row);
        }
        return builder.Build("Sphere");
    }

    /// <summary>An upright cylinder with flat caps; the sides and the caps have separate vertices so that the edges stay sharp.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        var builder = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var angle = 2f * MathF.PI * s / segments;
            var normal = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var u = (float)s / segments;
            builder.AddVertex(normal * radius + new Vector3(0f, -half, 0f), normal, new Vector2(u, 0f));
            builder.AddVertex(normal * radius + new Vector3(0f, half, 0f), normal, new Vector2(u, 1f));
        }
        for (var s = 0; s < segments; s++)
        {
            // Each step added a bottom vertex and then a top one, so step 1 has the quad 2, 3, 5,
            // 4: bottom, top, next top, next bottom.
            var i = s * 2;
            builder.AddQuad(i, i + 1, i + 3, i + 2);
        }
        AddCap(builder, radius, half, segments, Vector3.UnitY);
        AddCap(builder, radius, -half, segments, -Vector3.UnitY);
        return builder.Build("Cylinder");
    }

    /// <summary>
    /// Fans triangles out from a centre vertex; the rim follows directly after it in the builder.
    /// The rim's first point is repeated at its end, so the last triangle needs no wrap-around. The
    /// normal alone decides which way the cap faces.
    /// </summary>
    private static void AddCap(MeshBuilder builder, float radius, float y, int segments, Vector3 normal)
    {
        var centre = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var angle = 2f * MathF.PI * s / segments;
            var (sin, cos) = MathF.SinCos(angle);
            builder.AddVertex(new Vector3(sin * radius, y, cos * radius), normal, new Vector2(0.5f + sin * 0.5f, 0.5f + cos * 0.5f));
        }
        for (var s = 0; s < segments; s++) builder.AddTriangle(centre, centre + 1 + s, centre + 2 + s);
    }
}
