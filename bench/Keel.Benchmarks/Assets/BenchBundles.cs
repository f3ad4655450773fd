/*
 * Packs the given bundle sources into a temporary folder and puts a loader over it on a fresh
 * engine, so that benchmarks load real bundle files. The static builders make the sources in
 * memory, the constructor packs them and reads the manifest, and Dispose drops the pool before
 * deleting the folder. Paths and the asset pool are static, so a second live instance would take
 * them over from the first.
 */
using System.Text;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Pack.Bundles;

namespace Keel.Benchmarks.Assets;

/// <summary>A temporary shipped-bundle folder built by the packing tool, with the host's loader on a fresh engine.</summary>
public sealed class BenchBundles : IDisposable
{
    public BenchBundles(IReadOnlyList<BundleSource> bundles)
    {
        Log.EchoToConsole = false;
        Root = Directory.CreateTempSubdirectory("keel-bench-").FullName;
        Engine = new Keel.Engine.Engine();
        _ = new HostSession();
        GlobalPath.Configure(new BuildSettings(), new FolderRoots(Path.Combine(Root, "data"), Path.Combine(Root, "stream"), Path.Combine(Root, "persistent")));
        HostBridges.GetPlatformDependValue = static _ => -1;
        // The target folder comes from GlobalPath, so Configure has to run before the build.
        BundleBuilder.Build(bundles, GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
        CAssetPool.mInstance = null;
        Loader = new GameObject("loader").AddComponent<CLoaderMgr>();
        Loader.LoadMainMinifest();
    }

    public string Root { get; }

    public Keel.Engine.Engine Engine { get; }

    public CLoaderMgr Loader { get; }

    public static BundleSource Meshes(string name) =>
        new(name, [], [new AssetSource(name, AssetKind.Mesh, MeshCodec.Write(MeshPrimitives.Cube(0.5f)))]);

    /// <summary>A template of a root and <paramref name="children"/> children, each drawing a mesh of the given bundles.</summary>
    public static BundleSource Template(string name, int children, params string[] meshBundles)
    {
        var json = new StringBuilder($$"""{ "name": "{{name}}", "children": [""");
        for (var i = 0; i < children; i++)
        {
            if (i > 0) json.Append(',');
            // Meshes are dealt out in turn and parts stand ten to a row: with two bundles, part 13
            // draws meshBundles[1] at (3, 1, 0). Children without a mesh bundle would divide by
            // zero.
            json.Append($$"""{ "name": "part{{i}}", "position": [{{i % 10}}, {{i / 10}}, 0], "components": [ { "type": "MeshFilter", "state": { "mesh": "{{meshBundles[i % meshBundles.Length]}}" } }, { "type": "MeshRenderer", "state": { "material": "m", "color": [1, 0, 0] } } ] }""");
        }
        json.Append("] }");
        return new BundleSource(name, meshBundles, [new AssetSource(name, AssetKind.Template, Encoding.UTF8.GetBytes(json.ToString()))]);
    }

    public void Dispose()
    {
        CAssetPool.RemoveInstance();
        Directory.Delete(Root, recursive: true);
    }
}
