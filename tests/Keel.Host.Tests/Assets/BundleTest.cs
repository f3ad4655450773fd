using System.Text;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Assets;

/// <summary>
/// A loader on a fresh engine, and bundles that the packing tool builds into this test's own
/// shipped-bundle folder: two mesh bundles, characters that need them, a view that needs another
/// view, a scene, a texture and a text.
/// </summary>
public abstract class BundleTest : HostStateTest
{
    protected readonly CLoaderMgr Loader;

    protected BundleTest()
    {
        CAssetPool.mInstance = null;
        CLoaderMgr.mInstance = null;
        CPlatformDepend.ClearData();
        BuildBundles(StandardBundles());
        Loader = new GameObject("loader").AddComponent<CLoaderMgr>();
        Loader.LoadMainMinifest();
    }

    protected string BundleFolder => Keel.Host.Session.GlobalPath.PATH_STREAM_ASSET;

    protected CAssetPool Pool => CAssetPool.GetInstance();

    protected static BundleSource Meshes(string name) =>
        new(name, [], [new AssetSource(name, AssetKind.Mesh, MeshCodec.Write(new Mesh(name) { Vertices = [default, default, default], Triangles = [0, 1, 2] }))]);

    protected static BundleSource Template(string name, string[] dependencies, params string[] meshes)
    {
        var children = string.Join(",", meshes.Select(m => $$"""{ "name": "{{m}}_part", "components": [ { "type": "MeshFilter", "state": { "mesh": "{{m}}" } } ] }"""));
        var json = $$"""{ "name": "{{name}}", "children": [ {{children}} ] }""";
        return new BundleSource(name, dependencies, [new AssetSource(name, AssetKind.Template, Encoding.UTF8.GetBytes(json))]);
    }

    protected static List<BundleSource> StandardBundles() =>
    [
        Meshes("mesh_a"),
        Meshes("mesh_b"),
        Template("ava_x", ["mesh_a", "mesh_b"], "mesh_a", "mesh_b"),
        Template("ava_y", ["mesh_a"], "mesh_a"),
        Template("ui_base", []),
        Template("ui_main", ["ui_base"]),
        new("sce_town", [], [new AssetSource("sce_town", AssetKind.Scene, """[ { "name": "house" }, { "name": "well" } ]"""u8.ToArray())]),
        new("texture_logo", [], [new AssetSource("texture_logo", AssetKind.Texture, Png())]),
        new("txt_intro", [], [new AssetSource("txt_intro", AssetKind.Text, "hello"u8.ToArray())]),
    ];

    protected void BuildBundles(IReadOnlyList<BundleSource> bundles) =>
        BundleBuilder.Build(bundles, BundleFolder, Keel.Host.Session.GlobalPath.GetPlantformName);

    /// <summary>Steps frames (letting the loader threads run) until the condition holds; false after many frames.</summary>
    protected bool StepUntil(Func<bool> done)
    {
        // Loads run on worker threads, which a busy machine slows: the patience is in time, not frames.
        var deadline = DateTime.UtcNow + Keel.Host.Tests.Net.MonitorHarness.Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (done()) return true;
            Thread.Sleep(1);
            Game.Step(1f / 60f);
        }
        return done();
    }

    /// <summary>Steps a few frames more, so that anything still pending would have arrived.</summary>
    protected void Settle()
    {
        for (var frame = 0; frame < 20; frame++)
        {
            Thread.Sleep(2);
            Game.Step(1f / 60f);
        }
    }

    /// <summary>A 2x2 opaque PNG.</summary>
    protected static byte[] Png() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAEElEQVR4nGPgEpEDIgYIBQAGTgDxOGMygQAAAABJRU5ErkJggg==");

    protected override void CleanUp()
    {
        CAssetPool.RemoveInstance();
        CLoaderMgr.mInstance = null;
        CPlatformDepend.ClearData();
        base.CleanUp();
    }
}
