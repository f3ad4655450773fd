using System.Numerics;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>Meshes made by the tool from a shape and its sizes: "plane", "box", "sphere", "cylinder".</summary>
public static class MeshGenerator
{
    public static Mesh Generate(string name, JsonElement description)
    {
        var shape = Text(description, "shape", "box");
        var mesh = shape switch
        {
            "plane" => MeshPrimitives.Plane(Number(description, "width", 10f), Number(description, "depth", 10f), (int)Number(description, "segments", 10f)),
            "box" => MeshPrimitives.Box(Vector(description, "size", Vector3.One)),
            "sphere" => MeshPrimitives.Sphere(Number(description, "radius", 0.5f)),
            "cylinder" => MeshPrimitives.Cylinder(Number(description, "radius", 0.5f), Number(description, "height", 2f)),
            _ => throw new InvalidDataException($"mesh {name}: unknown shape \"{shape}\""),
        };
        mesh.Name = name;
        return mesh;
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
