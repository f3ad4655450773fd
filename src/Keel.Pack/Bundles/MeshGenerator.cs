using System.Numerics;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>
/// Meshes made by the tool from a shape and its sizes: "plane", "box", "sphere" and "cylinder"
/// (with "segments" and "rings" for low-poly ones), "cone" (a cylinder narrowing to "top"), and
/// "terrain" (a grid raised by "hills" and coloured from "low" to "high"). "flat": true gives every
/// face its own vertices and normal, for the faceted look of the sample game.
/// </summary>
public static class MeshGenerator
{
    public static Mesh Generate(string name, JsonElement description)
    {
        var shape = Text(description, "shape", "box");
        var mesh = shape switch
        {
            "plane" => MeshPrimitives.Plane(Number(description, "width", 10f), Number(description, "depth", 10f), (int)Number(description, "segments", 10f)),
            "box" => MeshPrimitives.Box(Vector(description, "size", Vector3.One)),
            "sphere" => MeshPrimitives.Sphere(Number(description, "radius", 0.5f), (int)Number(description, "segments", 24f), (int)Number(description, "rings", 16f)),
            "cylinder" => MeshPrimitives.Cylinder(Number(description, "radius", 0.5f), Number(description, "height", 2f), (int)Number(description, "segments", 24f)),
            "cone" => LowPolyShapes.Cone(Number(description, "radius", 0.5f), Number(description, "top", 0f), Number(description, "height", 1f), (int)Number(description, "segments", 7f)),
            "terrain" => Terrain(description),
            _ => throw new InvalidDataException($"mesh {name}: unknown shape \"{shape}\""),
        };
        if (description.TryGetProperty("flat", out var flat) && flat.ValueKind == JsonValueKind.True) mesh = LowPolyShapes.Facet(mesh);
        mesh.Name = name;
        return mesh;
    }

    private static Mesh Terrain(JsonElement description)
    {
        var hills = new List<Vector4>();
        if (description.TryGetProperty("hills", out var list))
            foreach (var hill in list.EnumerateArray())
                hills.Add(new Vector4(hill[0].GetSingle(), hill[1].GetSingle(), hill[2].GetSingle(), hill[3].GetSingle()));
        var low = Vector(description, "low", new Vector3(0.36f, 0.55f, 0.3f));
        var high = Vector(description, "high", new Vector3(0.75f, 0.62f, 0.35f));
        return LowPolyShapes.Terrain(Number(description, "width", 40f), Number(description, "depth", 40f), (int)Number(description, "segments", 16f),
            hills, Number(description, "jitter", 0.15f), new Color(low.X, low.Y, low.Z), new Color(high.X, high.Y, high.Z));
    }

    private static string Text(JsonElement description, string field, string fallback) =>
        description.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;

    private static float Number(JsonElement description, string field, float fallback) =>
        description.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetSingle() : fallback;

    private static Vector3 Vector(JsonElement description, string field, Vector3 fallback) =>
        description.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
            ? new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle())
            : fallback;
}
