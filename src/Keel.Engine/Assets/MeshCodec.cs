using System.Numerics;
using System.Text;

namespace Keel.Engine;

/// <summary>The binary layout of a mesh inside a bundle: counts, then the vertex streams and the triangles, little-endian floats and ints.</summary>
public static class MeshCodec
{
    public static byte[] Write(Mesh mesh)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(mesh.Name);
            writer.Write(mesh.Vertices.Length);
            writer.Write(mesh.Normals.Length);
            writer.Write(mesh.Uv.Length);
            writer.Write(mesh.Colors.Length);
            writer.Write(mesh.Triangles.Length);
            foreach (var v in mesh.Vertices) WriteVector(writer, v);
            foreach (var n in mesh.Normals) WriteVector(writer, n);
            foreach (var uv in mesh.Uv)
            {
                writer.Write(uv.X);
                writer.Write(uv.Y);
            }
            foreach (var c in mesh.Colors)
            {
                writer.Write(c.R);
                writer.Write(c.G);
                writer.Write(c.B);
                writer.Write(c.A);
            }
            foreach (var index in mesh.Triangles) writer.Write(index);
        }
        return buffer.ToArray();
    }

    /// <summary>The mesh, or null when the bytes are cut short or its indices leave the vertex list.</summary>
    public static Mesh? Read(ReadOnlyMemory<byte> data)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(data.ToArray(), writable: false), Encoding.UTF8);
            var mesh = new Mesh(reader.ReadString());
            int vertices = reader.ReadInt32(), normals = reader.ReadInt32(), uvs = reader.ReadInt32(), colors = reader.ReadInt32(), indices = reader.ReadInt32();
            // Each stream is either empty or one per vertex, and every float costs four bytes: refuse counts the data cannot hold.
            if (vertices < 0 || (long)vertices * 12 > data.Length || normals is not 0 && normals != vertices || uvs is not 0 && uvs != vertices
                || colors is not 0 && colors != vertices || indices < 0 || indices % 3 != 0 || (long)indices * 4 > data.Length) return null;
            var positions = new Vector3[vertices];
            for (var i = 0; i < vertices; i++) positions[i] = ReadVector(reader);
            var normalList = new Vector3[normals];
            for (var i = 0; i < normals; i++) normalList[i] = ReadVector(reader);
            var uvList = new Vector2[uvs];
            for (var i = 0; i < uvs; i++) uvList[i] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var colorList = new Color[colors];
            for (var i = 0; i < colors; i++) colorList[i] = new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var triangles = new int[indices];
            for (var i = 0; i < indices; i++)
                if ((triangles[i] = reader.ReadInt32()) is < 0 || triangles[i] >= vertices) return null;
            mesh.Vertices = positions;
            mesh.Normals = normalList;
            mesh.Uv = uvList;
            mesh.Colors = colorList;
            mesh.Triangles = triangles;
            return mesh;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    private static void WriteVector(BinaryWriter writer, Vector3 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
