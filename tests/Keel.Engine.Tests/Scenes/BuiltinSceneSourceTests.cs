/*
 * Loads a scene description from a Resources folder through the scene manager and checks that its
 * objects and colliders arrive. The scene file is copied into a temporary folder first, and the
 * source is added only after the resources path points there.
 */
using Keel.Engine.Tests.Physics;

namespace Keel.Engine.Tests.Scenes;

public sealed class BuiltinSceneSourceTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_character_creation_scene_loads_with_its_colliders_and_others_are_left_to_other_sources()
    {
        Directory.CreateDirectory(_folder.File("Resources/scenes"));
        File.Copy(SampleWorldTests.ContentPath("scenes/create_role.json"), _folder.File("Resources/scenes/create_role.json"));
        _engine.App.ResourcesPath = _folder.File("Resources");
        _engine.Scenes.AddSource(new BuiltinSceneSource(_engine));
        using var log = new LogCapture();

        // Null means this source does not offer the scene, either because it has no such file or
        // because the path climbs out of its folder.
        Assert.Null(new BuiltinSceneSource(_engine).Prepare("world"));
        Assert.Null(new BuiltinSceneSource(_engine).Prepare("../create_role"));
        Assert.True(_engine.Scenes.LoadScene("create_role"));

        Assert.NotNull(GameObject.Find("model_point"));
        // The ray starts at height 100 and is 100 long, so it ends at height 0 and counts only
        // colliders on the Scene layer.
        Assert.True(Keel.Engine.Physics.Raycast(new System.Numerics.Vector3(0, 100, 0), -System.Numerics.Vector3.UnitY, out _, 100, Layers.GetMask("Scene")));
        Assert.Empty(log.Problems);
    }
}
