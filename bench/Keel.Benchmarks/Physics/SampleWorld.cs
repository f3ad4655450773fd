/*
 * Instances the sample scene's root objects from JSON and bakes a navigation mesh from an engine's
 * physics. Load takes no engine, so one has to be created first, and it has to run before Bake,
 * which reads only the physics of the engine it is given.
 */
using System.Numerics;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Benchmarks;

/// <summary>The sample content's world scene, loaded into the current engine.</summary>
internal static class SampleWorld
{
    public const float Size = 64f;

    /// <summary>Instances the world's root objects.</summary>
    public static void Load()
    {
        var json = File.ReadAllText(ContentPath("scenes/world.json"));
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var root in document.RootElement.EnumerateArray())
        {
            var template = ObjectTemplateFormat.Read(root.GetRawText(), SerializerRegistry.Shared, "world")
                ?? throw new InvalidDataException("The sample world did not load.");
            EngineObject.Instantiate(template);
        }
    }

    public static NavMesh Bake(Keel.Engine.Engine engine) =>
        NavMeshBaker.Bake(engine.Physics, new Bounds(Vector3.Zero, new Vector3(Size, 10f, Size)), new NavMeshBakeSettings());

    /// <summary>
    /// Climbs from the output folder to the nearest folder holding Keel.slnx, so the depth of the
    /// build output does not matter; passing the drive's root without finding it ends in the
    /// exception.
    /// </summary>
    private static string ContentPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keel.slnx"))) return Path.Combine(dir.FullName, "content", relative);
        throw new DirectoryNotFoundException("No Keel.slnx above the benchmark folder.");
    }
}
