/*
 * Converts clips to and from UTF-8 JSON, and the two directions are not symmetric. Write takes
 * name, length and wrap mode from the clip but the keys from two dictionaries by transform path,
 * since Read turns stored degrees into quaternions and a clip holds only those. Read builds a new
 * clip through its tracks and returns null for malformed data instead of throwing. No state is
 * kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// The stored form of a clip in bundles, JSON:
/// <c>{ "name": "run", "length": 0.6, "wrap": 2, "tracks": [ { "path": "Hips/Leg_L",
/// "position": [[t, x, y, z], ...], "euler": [[t, x, y, z], ...] } ] }</c>
/// with rotations as Euler angles in degrees (z, then x, then y).
/// </summary>
public static class ClipCodec
{
    /// <summary>
    /// The clip's own tracks are not written; they count only through Length, which is never below
    /// their last key. Keys passed here that end later do not raise the stored length.
    /// </summary>
    public static byte[] Write(AnimationClip clip, IReadOnlyDictionary<string, IReadOnlyList<(float Time, Vector3 Euler)>> eulers,
        IReadOnlyDictionary<string, IReadOnlyList<(float Time, Vector3 Position)>> positions)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered text; ToArray before
        // that could return incomplete JSON.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("name", clip.Name);
            json.WriteNumber("length", clip.Length);
            json.WriteNumber("wrap", (int)clip.WrapMode);
            json.WriteStartArray("tracks");
            // The union keeps a path that has only turns or only positions, and ordinal order
            // makes the output independent of dictionary order.
            var paths = new SortedSet<string>(eulers.Keys, StringComparer.Ordinal);
            paths.UnionWith(positions.Keys);
            foreach (var path in paths)
            {
                json.WriteStartObject();
                json.WriteString("path", path);
                if (positions.TryGetValue(path, out var keys)) WriteKeys(json, "position", keys);
                if (eulers.TryGetValue(path, out var turns)) WriteKeys(json, "euler", turns);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteKeys(Utf8JsonWriter json, string name, IReadOnlyList<(float Time, Vector3 Value)> keys)
    {
        json.WriteStartArray(name);
        foreach (var (time, value) in keys)
        {
            json.WriteStartArray();
            // Times and components must be finite: the writer throws on NaN or infinity.
            json.WriteNumberValue(time);
            json.WriteNumberValue(value.X);
            json.WriteNumberValue(value.Y);
            json.WriteNumberValue(value.Z);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    /// <summary>The clip, or null (with an error log line) when the data is not a readable clip.</summary>
    public static AnimationClip? Read(string entryName, ReadOnlyMemory<byte> data)
    {
        try
        {
            using var document = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            // A missing or null name falls back to the entry name. Length is only a lower bound:
            // with 0.6 stored and a last key at 0.8, the clip reports 0.8.
            var clip = new AnimationClip(root.TryGetProperty("name", out var n) ? n.GetString() ?? entryName : entryName)
            {
                Length = root.TryGetProperty("length", out var l) ? l.GetSingle() : 0f,
                WrapMode = root.TryGetProperty("wrap", out var w) ? (WrapMode)w.GetInt32() : WrapMode.Default,
            };
            if (root.TryGetProperty("tracks", out var tracks))
                foreach (var item in tracks.EnumerateArray())
                {
                    // Items that repeat a path add to the same track. A null path becomes "", but
                    // a missing one throws and rejects the whole clip.
                    var track = clip.Track(item.GetProperty("path").GetString() ?? "");
                    if (item.TryGetProperty("position", out var position))
                        foreach (var key in position.EnumerateArray()) track.Position.Add(key[0].GetSingle(), Vector(key));
                    if (item.TryGetProperty("euler", out var euler))
                        foreach (var key in euler.EnumerateArray()) track.Rotation.Add(key[0].GetSingle(), EulerAngles.ToQuaternion(Vector(key)));
                }
            return clip;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            Log.Error($"{entryName} is not a readable clip: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Element 0 is the time, so the components start at 1.
    /// </summary>
    private static Vector3 Vector(JsonElement key) => new(key[1].GetSingle(), key[2].GetSingle(), key[3].GetSingle());
}
