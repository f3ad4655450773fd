/*
 * Checks the build of the development services' files from a small content folder. Prepare returns
 * the folder to serve and reports through its out parameter whether it had to build. The tests
 * follow one build through reuse and replacement, then start several at once on the same content.
 */
using Keel.Pack.Packages;

namespace Keel.Pack.Tests.Packages;

public sealed class DevServicesBuildTests
{
    /// <summary>The smallest content/ the sample build reads: the entry scripts, the packages' folders and one answer.</summary>
    private static string SmallContent(PackFolder folder)
    {
        folder.Write("content/LuaScript/main.lua", "function main() end\n");
        folder.Write("content/packages/language_cn/lua/language/cn/strings.lua", "return {}\n");
        // One package folder per announced version, so the fixture follows the list when a version
        // is added.
        foreach (var version in SamplePackages.AnnouncedVersions)
            folder.Write($"content/packages/huoqu{version}/lua/patch/version.lua", $"return {{ version = {version} }}\n");
        folder.Write("content/dev-services/servi/svtype.json", "[]");
        // Left by older checkouts, which built into content/: neither copied nor part of the stamp.
        folder.Write("content/dev-services/cdn/keel/old.zip", "old");
        return Path.Combine(folder.Root, "content");
    }

    [Fact]
    public void A_build_is_reused_until_content_changes_and_then_replaced_beside_content()
    {
        using var folder = new PackFolder();
        var content = SmallContent(folder);

        var first = DevServicesBuild.Prepare(content, out var built);
        Assert.True(built);
        // The build goes beside content/, not into it. Output inside content/ would become input
        // to the next build.
        Assert.Equal(Path.Combine(folder.Root, DevServicesBuild.BuildFolder, "dev-services"), Path.GetDirectoryName(first));
        foreach (var file in new[] { "gapis/init.json", "gapis/init.12.json", "cdn/keel/first_publish.zip", "cdn/keel/huoqu11.zip", "servi/svtype.json" })
            Assert.True(File.Exists(Path.Combine(first, file)), file);
        Assert.False(File.Exists(Path.Combine(first, "cdn/keel/old.zip")));
        Assert.False(Directory.Exists(Path.Combine(content, "dev-services", "gapis")));

        // The stale archive changes, but it is no part of the stamp, so the same folder is
        // returned and nothing is built.
        folder.Write("content/dev-services/cdn/keel/old.zip", "older");
        Assert.Equal(first, DevServicesBuild.Prepare(content, out built));
        Assert.False(built);

        // A new script in a package does change the stamp. The new build gets a folder of its own
        // and the earlier one is deleted, leaving a single directory.
        folder.Write("content/packages/huoqu11/lua/patch/extra.lua", "return 1\n");
        var second = DevServicesBuild.Prepare(content, out built);
        Assert.True(built);
        Assert.NotEqual(first, second);
        Assert.False(Directory.Exists(first));
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(second)!));
    }

    [Fact]
    public void Builds_started_together_agree_on_one_folder()
    {
        using var folder = new PackFolder();
        var content = SmallContent(folder);
        var served = new string[4];
        // Four callers race for a build that does not exist yet. All must return the same path,
        // with no half-finished or duplicate folder left beside it, and the folder must hold its
        // files.
        Parallel.For(0, served.Length, i => served[i] = DevServicesBuild.Prepare(content, out _));
        Assert.Single(served.Distinct());
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(served[0])!));
        Assert.True(File.Exists(Path.Combine(served[0], "gapis/init.json")));
    }
}
