using System.Numerics;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>Meshes made by the tool from a shape and its sizes: "plane", "box", "sphere", "cylinder".</summary>
public static class MeshGenerator
{
    public static Mesh Generate(string name, JsonElement spec)
    {
        var shape = Text(spec, "shape", "box");
        var mesh = shape switch
        {
            "plane" => MeshPrimitives.Plane(Number(spec, "width", 10f), Number(spec, "depth", 10f), (int)Number(spec, "segments", 10f)),
            "box" => MeshPrimitives.Box(Vector(spec, "size", Vector3.One)),
            "sphere" => MeshPrimitives.Sphere(Number(spec, "radius", 0.5f)),
            "cylinder" => MeshPrimitives.Cylinder(Number(spec, "radius", 0.5f), Number(spec, "height", 2f)),
            _ => throw new InvalidDataException($"mesh {name}: unknown shape \"{shape}\""),
        };
        mesh.Name = name;
        return mesh;
    }

    private static string Text(JsonElement spec, string field, string fallback) =>
        spec.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;

    private static float Number(JsonElement spec, string field, float fallback) =>
        spec.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetSingle() : fallback;

    private static Vector3 Vector(JsonElement spec, string field, Vector3 fallback) =>
        spec.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
            ? new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle())
            : fallback;
}
