/*
 * Checks that sample bundles are rebuilt only when needed. Prepare returns true when it built and
 * false when the output already matched the content, so the one test calls it in sequence on the
 * same folders: first build, unchanged content, then a renamed description.
 */
using Keel.Engine;
using Keel.Pack.Bundles;

namespace Keel.Pack.Tests.Bundles;

public sealed class SampleBundlesTests : IDisposable
{
    private readonly PackFolder _folder = new();
    private readonly Keel.Engine.Engine _engine = new();

    public SampleBundlesTests() => Log.EchoToConsole = false;

    [Fact]
    public void Bundles_are_built_once_per_content_and_again_when_it_changes()
    {
        var content = Path.Combine(_folder.Root, "content");
        _folder.Write("content/assets/mesh_a.bundle.json", """{ "assets": [ { "kind": "mesh", "generate": { "shape": "box" } } ] }""");
        var output = Path.Combine(_folder.Root, "streaming", "assets");

        // Given the assets folder, the search settles on its parent, which is the folder Prepare
        // expects.
        Assert.Equal(content, SampleBundles.FindContent(Path.Combine(content, "assets")));
        Assert.True(SampleBundles.Prepare(content, output, "windows"));
        Assert.True(File.Exists(Path.Combine(output, "mesh_a.ab")));
        Assert.False(SampleBundles.Prepare(content, output, "windows"));

        // A renamed bundle: the new one is built and the old one does not linger.
        File.Move(Path.Combine(content, "assets", "mesh_a.bundle.json"), Path.Combine(content, "assets", "mesh_b.bundle.json"));
        // The move leaves the description's text as it was, so the file name has to count as
        // content too.
        Assert.True(SampleBundles.Prepare(content, output, "windows"));
        Assert.True(File.Exists(Path.Combine(output, "mesh_b.ab")));
        Assert.False(File.Exists(Path.Combine(output, "mesh_a.ab")));
    }

    public void Dispose() => _folder.Dispose();
}
