using System.Text.Json;
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>
/// One part asset: a skinned mesh, the names of the bones it is skinned to (in the order of its
/// bone indices) and its material. Stored in bundles as JSON that carries its mesh in the
/// engine's mesh layout (base64) or names a mesh asset:
/// <c>{ "meshData": "...", "bones": ["Hips", ...], "material": { "name": "x", "color": [r, g, b], "shader": "..." } }</c>.
/// </summary>
[ScriptVisible]
public sealed class CAvatarPartMeshInfo
{
    [ScriptVisible] public string name = "";
    [ScriptVisible] public string[] content = [];
    [ScriptVisible] public Mesh? mesh;
    [ScriptVisible] public Material? material;

    /// <summary>A copy sharing the mesh and the material, as part caches keep them.</summary>
    public CAvatarPartMeshInfo Copy() => (CAvatarPartMeshInfo)MemberwiseClone();

    /// <summary>Reads a stored part; its mesh is looked up through <paramref name="assets"/>.</summary>
    public static CAvatarPartMeshInfo? Read(string name, ReadOnlySpan<byte> data, IAssetResolver assets)
    {
        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            var mesh = root.TryGetProperty("meshData", out var inline)
                ? MeshCodec.Read(inline.GetBytesFromBase64())
                : assets.Find(root.GetProperty("mesh").GetString() ?? "", typeof(Mesh)) as Mesh;
            if (mesh is null)
            {
                Log.Error($"part {name}: its mesh was not found.");
                return null;
            }
            var bones = new List<string>();
            foreach (var bone in root.GetProperty("bones").EnumerateArray()) bones.Add(bone.GetString() ?? "");
            var material = root.GetProperty("material");
            var rgb = material.TryGetProperty("color", out var c) ? new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle()) : Color.White;
            var shader = material.TryGetProperty("shader", out var s) ? s.GetString() ?? BuiltinShaders.Character : BuiltinShaders.Character;
            var materialName = material.TryGetProperty("name", out var n) ? n.GetString() ?? name : name;
            return new CAvatarPartMeshInfo { name = name, content = [.. bones], mesh = mesh, material = new Material(materialName, rgb, shader) };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"part {name} is not a readable part: {e.Message}");
            return null;
        }
    }

    /// <summary>The stored form of a part, for the packing tool.</summary>
    public static byte[] Write(Mesh mesh, IReadOnlyList<string> bones, string materialName, Color color, string shader = BuiltinShaders.Character) =>
        JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["meshData"] = Convert.ToBase64String(MeshCodec.Write(mesh)),
            ["bones"] = bones,
            ["material"] = new Dictionary<string, object> { ["name"] = materialName, ["color"] = new[] { color.R, color.G, color.B }, ["shader"] = shader },
        });
}
