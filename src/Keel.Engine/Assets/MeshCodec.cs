/*
 * Turns a mesh into bytes and back by two mirrored passes over one sequential layout. The layout
 * has no field tags or version number, so Write and Read must change together and in the same
 * order. Write puts the name and five counts ahead of the streams, which lets Read judge the
 * counts before it allocates anything. Skinning data is an optional tail after the triangles,
 * which Read detects only by bytes being left over. AssetDecoders calls Read for mesh entries,
 * where null means the data was refused.
 */
using System.Numerics;
using System.Text;

namespace Keel.Engine;

/// <summary>The binary layout of a mesh inside a bundle: counts, then the vertex streams and the triangles, little-endian floats and ints.</summary>
public static class MeshCodec
{
    /// <summary>
    /// Lengths go out as they stand, unchecked. Read accepts normals, UVs and colors only when each
    /// list is empty or as long as the vertices, and triangles only in multiples of three, so the
    /// caller must keep to that for the bytes to load again.
    /// </summary>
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
            // Skinning comes last and only for skinned meshes, so unskinned meshes keep their old bytes.
            if (mesh.BoneWeights.Length == 0 && mesh.BindPoses.Length == 0) return buffer.ToArray();
            // No marker precedes these two counts: Read takes whatever follows the last triangle
            // index as the start of this block.
            writer.Write(mesh.BoneWeights.Length);
            writer.Write(mesh.BindPoses.Length);
            foreach (var w in mesh.BoneWeights)
            {
                writer.Write(w.BoneIndex0);
                writer.Write(w.Weight0);
                writer.Write(w.BoneIndex1);
                writer.Write(w.Weight1);
                writer.Write(w.BoneIndex2);
                writer.Write(w.Weight2);
                writer.Write(w.BoneIndex3);
                writer.Write(w.Weight3);
            }
            // Sixteen floats per pose, row by row. Read fills its matrices in the same order;
            // swapping the loops on one side alone would transpose every pose.
            foreach (var m in mesh.BindPoses)
                for (var r = 0; r < 4; r++)
                    for (var c = 0; c < 4; c++) writer.Write(m[r, c]);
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
            // The declarators run left to right, so the counts are read in the order Write stored
            // them.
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
            // Each index is checked as it arrives, so a returned mesh has no triangle that points
            // outside its vertices. With 4 vertices, indices 0 to 3 pass and 4 refuses the whole
            // mesh.
            for (var i = 0; i < indices; i++)
                if ((triangles[i] = reader.ReadInt32()) is < 0 || triangles[i] >= vertices) return null;
            mesh.Vertices = positions;
            mesh.Normals = normalList;
            mesh.Uv = uvList;
            mesh.Colors = colorList;
            mesh.Triangles = triangles;
            // Ending exactly here means an unskinned mesh. Any leftover bytes are read as
            // skinning, so a stray tail too short for its two counts ends in null.
            if (reader.BaseStream.Position == reader.BaseStream.Length) return mesh;
            int weights = reader.ReadInt32(), poses = reader.ReadInt32();
            // A pose is 16 floats, 64 bytes; the long product keeps a huge count from overflowing
            // past the check before the array is allocated.
            if (weights is not 0 && weights != vertices || poses < 0 || (long)poses * 64 > data.Length) return null;
            var weightList = new BoneWeight[weights];
            for (var i = 0; i < weights; i++)
            {
                // Arguments are evaluated left to right, so these reads follow the index and
                // weight pairs as Write laid them out.
                var w = new BoneWeight(reader.ReadInt32(), reader.ReadSingle(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadInt32(), reader.ReadSingle(),
                    reader.ReadInt32(), reader.ReadSingle());
                // Bones are checked against the pose count only for vertices that have weights.
                // With no poses the limit becomes 1, so index 0 still passes.
                if (w.HasWeights && (w.MaxIndex < 0 || w.MaxIndex >= Math.Max(poses, 1))) return null;
                weightList[i] = w;
            }
            var poseList = new Matrix4x4[poses];
            for (var i = 0; i < poses; i++)
            {
                var m = new Matrix4x4();
                for (var r = 0; r < 4; r++)
                    for (var c = 0; c < 4; c++) m[r, c] = reader.ReadSingle();
                poseList[i] = m;
            }
            mesh.BoneWeights = weightList;
            mesh.BindPoses = poseList;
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
