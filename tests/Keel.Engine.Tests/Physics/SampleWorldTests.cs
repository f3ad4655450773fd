/*
 * Loads the sample scenes from the repository's content folder and checks that they work with
 * physics and navigation. ContentPath finds the folder, Load instances the scene into the current
 * engine and fails on any logged problem, and the tests then look up objects, cast rays by layer
 * and bake a navigation mesh. The expected numbers come from the scene files, so editing a scene
 * can break these tests.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Physics;

/// <summary>The sample content's scenes load with their colliders, answer ground rays and bake into a walkable mesh.</summary>
public sealed class SampleWorldTests
{
    private readonly Engine _engine = new();

    internal static string ContentPath(string relative)
    {
        // Walks up from the test output folder to the one holding the solution file, so the result
        // does not depend on the working directory or the depth of the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keel.slnx"))) return Path.Combine(dir.FullName, "content", relative);
        throw new DirectoryNotFoundException("No Keel.slnx above the test folder.");
    }

    /// <summary>Instances a scene file: a list of root objects (the bundle scene form) or one template.</summary>
    internal static void Load(string scene)
    {
        // Opened before the file is read, so that problems logged while reading or instancing are
        // all caught by the check at the end.
        using var log = new LogCapture();
        var json = File.ReadAllText(ContentPath($"scenes/{scene}.json"));
        // The parser rejects comments by default; skipping them lets scene files carry some.
        using var document = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // An array is cut into the raw text of its elements, one template each. Anything else is
        // passed on whole as a single template.
        var roots = document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array ? document.RootElement.EnumerateArray().Select(r => r.GetRawText()).ToList() : [json];
        foreach (var root in roots)
        {
            var template = ObjectTemplateFormat.Read(root, SerializerRegistry.Shared, scene);
            Assert.NotNull(template);
            EngineObject.Instantiate(template!);
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_world_has_terrain_props_walls_and_glide_spots_on_their_layers()
    {
        Load("world");
        Assert.Equal(Layers.Map, GameObject.Find("terrain")!.Layer);
        // From y 100 a ray of length 100 gets down to y 0 at most, and the mask keeps props and
        // walls out of the answer.
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(16, 100, 16), -Vector3.UnitY, out var hill, 100, Layers.GetMask("Map")));
        Assert.Equal(4f, hill.Point.Y, 2);
        Assert.True(hill.TriangleIndex >= 0);
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(24, 100, 30), -Vector3.UnitY, out var crate, 100, Layers.GetMask("Scene")));
        Assert.Equal("crate_1", crate.Collider!.Name);
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(20, 2, 30), Vector3.UnitZ, out var wall, 100, Layers.GetMask("Wall")));
        Assert.Equal(39.5f, wall.Point.Z, 3);
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(10, 100, 10), -Vector3.UnitY, out var glide, 100, Layers.GetMask("Jump"), hitTriggers: true));
        Assert.Equal("glide_1", glide.Collider!.Tag);

        // Baking reads the colliders from the physics world, so the scene has to be loaded first.
        var mesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(new Vector3(0, 0, 0), new Vector3(64, 10, 64)), new NavMeshBakeSettings());
        var path = new NavMeshPath();
        // From the south-west to behind the north wall: round the wall's end.
        Assert.True(mesh.CalculatePath(new Vector3(20, 0, 36), new Vector3(20, 0, 44), Layers.Map, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A straight path needs only its two ends; a third corner shows that the path bends round
        // the wall.
        Assert.True(path.CornerCount >= 3);
    }

    [Fact]
    public void The_character_creation_stage_loads()
    {
        Load("create_role");
        Assert.NotNull(GameObject.Find("model_point"));
        // The stage's surface must be at y 0.3 at the origin, on the Scene layer.
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out var top, 100, Layers.GetMask("Scene")));
        Assert.Equal(0.3f, top.Point.Y, 3);
    }
}
