using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Script;

/// <summary>The sample game as shipped, for a test's client: its bundles built into the client's folder, and its scripts copied with a main() of the test's own.</summary>
internal static class SampleGame
{
    /// <summary>
    /// Builds the sample bundles, starts a bundle loader on them, and points the scripts at a copy of
    /// the shipped ones. The shipped main keeps its event handlers; <paramref name="main"/>, appended
    /// to it, replaces its main().
    /// </summary>
    public static void Prepare(string root, string main)
    {
        var content = SampleBundles.FindContent(AppContext.BaseDirectory)!;
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(content, SampleBundles.AssetsFolder)), GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
        CPlatformDepend.ClearData();
        new GameObject("loader").AddComponent<CLoaderMgr>().LoadMainMinifest();
        var scripts = Path.Combine(root, "LuaScript");
        foreach (var file in Directory.GetFiles(Path.Combine(content, "LuaScript"), "*.lua", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(scripts, Path.GetRelativePath(Path.Combine(content, "LuaScript"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.AppendAllText(Path.Combine(scripts, "main.lua"), "\n" + main);
        ScriptSources.LuaFolder = scripts + "/";
        ScriptSources.BuiltInText = null;
    }
}
