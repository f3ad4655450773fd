using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A terrain described by numbers instead of vertices: a grid of <see cref="Columns"/> ×
/// <see cref="Rows"/> cells of <see cref="CellSize"/> from the local origin along +x and +z, at
/// <see cref="BaseHeight"/> plus the hills on it. The packing tool and tests make the same mesh from it.
/// </summary>
public sealed class HeightField : IStateSerializable
{
    public int Columns { get; set; } = 16;

    public int Rows { get; set; } = 16;

    public float CellSize { get; set; } = 1f;

    public float BaseHeight { get; set; }

    public List<HeightFieldHill> Hills { get; set; } = new();

    public float HeightAt(float x, float z)
    {
        var height = BaseHeight;
        foreach (var hill in Hills) height += hill.HeightAt(x, z);
        return height;
    }

    /// <summary>Two triangles per cell, fronts up, texture coordinates 0 to 1 over the whole field.</summary>
    public Mesh BuildMesh()
    {
        var columns = Math.Max(1, Columns);
        var rows = Math.Max(1, Rows);
        var vertices = new Vector3[(columns + 1) * (rows + 1)];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rows; r++)
        for (var c = 0; c <= columns; c++)
        {
            float x = c * CellSize, z = r * CellSize;
            vertices[r * (columns + 1) + c] = new Vector3(x, HeightAt(x, z), z);
            uv[r * (columns + 1) + c] = new Vector2((float)c / columns, (float)r / rows);
        }
        var triangles = new int[columns * rows * 6];
        var at = 0;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var i = r * (columns + 1) + c;
            var up = i + columns + 1;
            // (x, z), (x, z+1), (x+1, z) runs clockwise seen from above.
            triangles[at++] = i; triangles[at++] = up; triangles[at++] = i + 1;
            triangles[at++] = i + 1; triangles[at++] = up; triangles[at++] = up + 1;
        }
        var mesh = new Mesh("HeightField") { Vertices = vertices, Uv = uv, Triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("columns", Columns);
        writer.Write("rows", Rows);
        writer.Write("cellSize", CellSize);
        writer.Write("baseHeight", BaseHeight);
        writer.WriteRecords("hills", Hills);
    }

    public void ReadState(StateReader reader)
    {
        Columns = reader.ReadInt("columns", 16);
        Rows = reader.ReadInt("rows", 16);
        CellSize = reader.ReadFloat("cellSize", 1f);
        BaseHeight = reader.ReadFloat("baseHeight");
        Hills = reader.ReadRecords<HeightFieldHill>("hills");
    }
}
