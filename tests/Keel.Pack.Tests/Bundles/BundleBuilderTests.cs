/*
 * Builds bundles from descriptions into a temporary folder and reads the result back through the
 * engine's AssetBundle and its manifest. The tests cover the sample content, the order of
 * dependency lists, input the builder must reject, and the exit codes of the command line. The
 * manifest bundle is the last path that Build returns, which is why the tests open files[^1].
 */
using Keel.Engine;
using Keel.Pack.Bundles;

namespace Keel.Pack.Tests.Bundles;

public sealed class BundleBuilderTests : IDisposable
{
    private readonly PackFolder _folder = new();
    private readonly Keel.Engine.Engine _engine = new();

    public BundleBuilderTests() => Log.EchoToConsole = false;

    /// <summary>
    /// An empty asset list is enough where only the dependency graph matters.
    /// </summary>
    private static BundleSource Bundle(string name, params string[] dependencies) => new(name, dependencies, []);

    [Fact]
    public void The_sample_content_builds_with_its_characters_and_their_part_bundles()
    {
        var content = Path.Combine(PackFolder.RepositoryRoot(), "content", "assets");
        var files = BundleBuilder.Build(BundleContent.ReadFolder(content), _folder.Root, "windows");

        var manifest = AssetBundle.LoadFromFile(files[^1])!.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The hero bundle has no dependencies, while the sword is still listed as a bundle of its
        // own.
        Assert.Empty(manifest.GetAllDependencies("ava_hero.ab"));
        Assert.Contains("part_hero_sword01.ab", manifest.GetAllAssetBundles());
        Assert.Contains("ui_atlas_main.ab", manifest.GetAllAssetBundles());
    }

    [Fact]
    public void Dependency_lists_are_transitive_deduplicated_and_ordered_dependencies_first()
    {
        // Here a needs b and c, b needs d, and c needs d and b. For a that gives d, b, c: d is
        // reached by several routes but listed once, and b comes before c because c needs it, so
        // loading in list order finds each dependency already there.
        var files = BundleBuilder.Build([Bundle("a", "b", "c"), Bundle("b", "d"), Bundle("c", "d", "b"), Bundle("d")], _folder.Root, "m");

        var manifest = AssetBundle.LoadFromFile(files[^1])!.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["d.ab", "b.ab", "c.ab"], manifest.GetAllDependencies("a.ab"));
        Assert.Equal(["d.ab", "b.ab"], manifest.GetAllDependencies("c.ab"));
        Assert.Empty(manifest.GetAllDependencies("d.ab"));
    }

    [Fact]
    public void Cycles_unknown_dependencies_twins_and_broken_references_fail_the_build()
    {
        Assert.Throws<InvalidDataException>(() => BundleBuilder.Build([Bundle("a", "b"), Bundle("b", "a")], _folder.Root, "m"));
        Assert.Throws<InvalidDataException>(() => BundleBuilder.Build([Bundle("a", "zzz")], _folder.Root, "m"));
        Assert.Throws<InvalidDataException>(() => BundleBuilder.Build([Bundle("a"), Bundle("a")], _folder.Root, "m"));
        // The template names a mesh that is in no bundle. The message has to carry that name so
        // the author of the content can find the reference.
        var template = """{ "name": "x", "components": [ { "type": "MeshFilter", "state": { "mesh": "not_packed" } } ] }"""u8.ToArray();
        var error = Assert.Throws<InvalidDataException>(() =>
            BundleBuilder.Build([new BundleSource("x", [], [new AssetSource("x", AssetKind.Template, template)])], _folder.Root, "m"));
        Assert.Contains("not_packed", error.Message);
    }

    [Fact]
    public void The_command_reports_bad_content_instead_of_crashing()
    {
        // An unknown asset kind is a content error and ends with exit code 1, while missing
        // arguments end with 2. Neither may escape as an exception.
        _folder.Write("content/bad.bundle.json", """{ "assets": [ { "kind": "teapot", "text": "x" } ] }""");

        Assert.Equal(1, Program.Main(["bundles", Path.Combine(_folder.Root, "content"), Path.Combine(_folder.Root, "out")]));
        Assert.Equal(2, Program.Main(["bundles"]));
    }

    public void Dispose()
    {
        _engine.MakeCurrent();
        _folder.Dispose();
    }
}
