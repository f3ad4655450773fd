using System.Numerics;
using Keel.Engine;

namespace Keel.Benchmarks;

/// <summary>The sample content's world scene, loaded into the current engine.</summary>
internal static class SampleWorld
{
    public const float Size = 64f;

    public static GameObject Load()
    {
        var json = File.ReadAllText(ContentPath("scenes/world.json"));
        var template = ObjectTemplateFormat.Read(json, SerializerRegistry.Shared, "world")
            ?? throw new InvalidDataException("The sample world did not load.");
        return EngineObject.Instantiate(template);
    }

    public static NavMesh Bake(Keel.Engine.Engine engine) =>
        NavMeshBaker.Bake(engine.Physics, new Bounds(Vector3.Zero, new Vector3(Size, 10f, Size)), new NavMeshBakeSettings());

    private static string ContentPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keel.slnx"))) return Path.Combine(dir.FullName, "content", relative);
        throw new DirectoryNotFoundException("No Keel.slnx above the benchmark folder.");
    }
}
