/*
 * Turns a mesh into a flat binary record and back, for storing it as an asset. Write and Read
 * mirror each other field by field, so a change to one must be made in the other. Read checks
 * counts and vertex indices, then goes through the public constructor, which rebuilds the box tree
 * and links.
 */
using System.Numerics;

namespace Keel.Engine;

public sealed partial class NavMesh
{
    /// <summary>
    /// The first value in the record. Read refuses any other number, so a changed layout needs a
    /// new one.
    /// </summary>
    private const int StorageVersion = 1;

    /// <summary>The name under which a scene's bundle holds the scene's mesh (a text asset of <see cref="ToBytes"/>).</summary>
    public static string AssetNameOf(string sceneName) => sceneName + "_navmesh";

    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        // The writer is disposed first so that all it holds reaches the stream; ToArray still
        // works on a closed MemoryStream.
        using (var writer = new BinaryWriter(stream)) Write(writer);
        return stream.ToArray();
    }

    public static NavMesh FromBytes(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return Read(reader);
    }

    /// <summary>Writes the polygons, areas and step height; links are found again when read.</summary>
    public void Write(BinaryWriter writer)
    {
        writer.Write(StorageVersion);
        // Stored because the constructor needs the same climb to find the same links again.
        writer.Write(_climb);
        writer.Write(_vertices.Length);
        foreach (var v in _vertices)
        {
            writer.Write(v.X);
            writer.Write(v.Y);
            writer.Write(v.Z);
        }
        writer.Write(PolygonCount);
        for (var i = 0; i < PolygonCount; i++)
        {
            writer.Write(_areas[i]);
            var corners = GetPolygon(i);
            writer.Write(corners.Length);
            foreach (var corner in corners) writer.Write(corner);
        }
    }

    /// <summary>Reads a mesh written by <see cref="Write"/>; bad data throws <see cref="InvalidDataException"/>.</summary>
    public static NavMesh Read(BinaryReader reader)
    {
        try
        {
            if (reader.ReadInt32() != StorageVersion) throw new InvalidDataException("Unknown navigation mesh version.");
            var climb = reader.ReadSingle();
            var vertices = new Vector3[Count(reader, 1 << 24)];
            for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var polygons = new int[Count(reader, 1 << 22)][];
            var areas = new int[polygons.Length];
            for (var i = 0; i < polygons.Length; i++)
            {
                areas[i] = reader.ReadInt32();
                var corners = new int[Count(reader, 1 << 10)];
                for (var k = 0; k < corners.Length; k++)
                {
                    corners[k] = reader.ReadInt32();
                    // The unsigned cast turns -1 into 4294967295, so one comparison rejects
                    // negative and too large indices before the constructor uses them.
                    if ((uint)corners[k] >= (uint)vertices.Length) throw new InvalidDataException("A polygon names a vertex that is not there.");
                }
                polygons[i] = corners;
            }
            return new NavMesh(vertices, polygons, areas, climb);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException)
        {
            // The constructor's ArgumentException, as for a polygon of two corners, ends up here
            // too; an InvalidDataException thrown above passes through unchanged.
            throw new InvalidDataException("The navigation mesh data is cut short or malformed.", e);
        }
    }

    /// <summary>
    /// Checks a count before an array is allocated from it; zero and the limit itself are allowed.
    /// </summary>
    private static int Count(BinaryReader reader, int limit)
    {
        var count = reader.ReadInt32();
        if (count < 0 || count > limit) throw new InvalidDataException($"A count of {count} is out of range.");
        return count;
    }
}
