/*
 * Checks navigation meshes baked from scene descriptions. The first test takes the whole route:
 * build a scene bundle, load it through the engine's scene loader, then ask for a path across the
 * loaded scene. The second bakes the sample world directly and reads the bytes back.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Pack.Bundles;

namespace Keel.Pack.Tests.Bundles;

public sealed class SceneNavigationTests : IDisposable
{
    private readonly PackFolder _folder = new();

    public SceneNavigationTests() => Log.EchoToConsole = false;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_scene_bundle_carries_its_baked_navigation_mesh_and_the_scene_load_puts_it_in_place()
    {
        // The ground covers 0 to 20 in x and z with its top at y = 0. The wall covers x 8 to 12
        // and z 0 to 14, so it touches one edge and leaves a gap only from z 14 to 20.
        var scene = """
            [ { "name": "ground", "layer": "Map", "position": [10, -0.5, 10],
                "components": [ { "type": "BoxCollider", "state": { "size": [20, 1, 20] } } ] },
              { "name": "wall", "layer": "Wall", "position": [10, 2, 7],
                "components": [ { "type": "BoxCollider", "state": { "size": [4, 4, 14] } } ] } ]
            """u8.ToArray();
        var files = BundleBuilder.Build([new BundleSource("field", [], [new AssetSource("field", AssetKind.Scene, scene)])], _folder.Root, "m");

        var engine = new Keel.Engine.Engine();
        engine.Scenes.AddSource(new BundleSceneSource(engine.Bundles, name => Path.Combine(_folder.Root, name + ".ab")));
        var load = engine.Scenes.LoadSceneAsync("field");
        // The load advances with the engine's steps. The short sleep gives work on other threads
        // time to finish, and the limit of 200 rounds turns a stuck load into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 200 && !load!.IsDone; i++)
        {
            Thread.Sleep(1);
            engine.Step(0.02f);
        }

        Assert.True(load!.IsDone);
        Assert.NotNull(GameObject.Find("wall"));
        var path = new NavMeshPath();
        Assert.True(Keel.Engine.Navigation.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), Layers.Map, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A straight path has two corners, its start and its end. Going from x 2 to x 18 at z = 5
        // runs into the wall, so at least one more is needed.
        Assert.True(path.CornerCount >= 3, "the path bends round the wall");
        // One bundle and the manifest: the navigation mesh travels inside the scene's bundle and
        // adds no file.
        Assert.Equal(2, files.Count);
    }

    [Fact]
    public void The_sample_world_scene_bakes_into_a_walkable_mesh()
    {
        var content = Path.Combine(RepositoryRoot(), "content", "assets", "scenes", "world.bundle.json");
        var world = BundleContent.ReadDescription(content);
        var baked = SceneNavigation.Bake(world.Assets[0]);
        Assert.NotNull(baked);
        var mesh = NavMesh.FromBytes(baked!.Data);
        Assert.True(mesh.PolygonCount > 10);
        Assert.Equal(NavMesh.AssetNameOf("world"), baked.Name);
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds Keel.slnx, and throws once the
    /// drive's root has been passed.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Keel.slnx above the test folder.");
    }
}
