using System.Numerics;
using Keel.Pack.Bundles;

namespace Keel.Pack.Views;

/// <summary>
/// What the sample game's screens need on disk, made on the client's first run (and again when
/// content/assets or the packing tool changed): the bundles in the streaming folder's "assets",
/// "login.jpg" in the streaming folder, the loading view's first background among the built-in
/// resources, and the loading pictures on the development CDN's served folder.
/// </summary>
public static class SampleUi
{
    public const string LoginPicture = "login.jpg";
    public const string LoadingStart = "texture_loading_start";
    public const string PicturesFolder = "cdn/keel/loading_img";
    public static readonly string[] LoadingPictures = ["load_1", "load_2"];

    /// <summary>Builds the bundles, the login picture and the first loading background when missing or older than their sources; answers whether anything was built.</summary>
    public static bool Ensure(string contentRoot, string streamingFolder, string resourcesFolder)
    {
        var built = false;
        var assets = Path.Combine(contentRoot, "assets");
        var bundles = Path.Combine(streamingFolder, "assets");
        var manifest = Path.Combine(bundles, "windows");
        // A newer packing tool builds views differently, so it counts as a source too.
        var newest = Max(NewestSource(assets), File.GetLastWriteTimeUtc(typeof(SampleUi).Assembly.Location));
        if (Directory.Exists(assets) && (!File.Exists(manifest) || newest > File.GetLastWriteTimeUtc(manifest)))
        {
            BundleBuilder.Build(BundleContent.ReadFolder(assets), bundles, "windows");
            built = true;
        }
        var login = Path.Combine(streamingFolder, LoginPicture);
        if (!File.Exists(login))
        {
            Directory.CreateDirectory(streamingFolder);
            File.WriteAllBytes(login, Scenery.Paint(1280, 720, 7, new Vector4(0.35f, 0.5f, 0.78f, 1f), new Vector4(0.98f, 0.78f, 0.52f, 1f)).Jpg());
            built = true;
        }
        // The sample ships its bundles unmerged and none of them takes a language suffix: an empty platform table says so.
        var platform = Path.Combine(resourcesFolder, "LuaScript", "platform.txt");
        if (!File.Exists(platform))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(platform)!);
            File.WriteAllText(platform, "{}");
            built = true;
        }
        // The loading view's first background, a built-in resource.
        var start = Path.Combine(resourcesFolder, LoadingStart + ".jpg");
        if (!File.Exists(start))
        {
            Directory.CreateDirectory(resourcesFolder);
            File.WriteAllBytes(start, Scenery.Paint(1280, 720, 3, new Vector4(0.16f, 0.22f, 0.4f, 1f), new Vector4(0.85f, 0.55f, 0.42f, 1f)).Jpg());
            built = true;
        }
        return built;
    }

    /// <summary>The loading pictures in the CDN folder of the development services' served folder.</summary>
    public static void EnsureLoadingPictures(string servicesRoot)
    {
        var pictures = Path.Combine(servicesRoot, PicturesFolder);
        for (var i = 0; i < LoadingPictures.Length; i++)
        {
            var file = Path.Combine(pictures, LoadingPictures[i] + ".jpg");
            if (File.Exists(file)) continue;
            Directory.CreateDirectory(pictures);
            var top = i == 0 ? new Vector4(0.2f, 0.3f, 0.55f, 1f) : new Vector4(0.5f, 0.32f, 0.5f, 1f);
            var horizon = i == 0 ? new Vector4(0.95f, 0.62f, 0.4f, 1f) : new Vector4(1f, 0.8f, 0.6f, 1f);
            File.WriteAllBytes(file, Scenery.Paint(1024, 512, 11 + i, top, horizon).Jpg());
        }
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    private static DateTime NewestSource(string folder)
    {
        var newest = DateTime.MinValue;
        if (!Directory.Exists(folder)) return newest;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var time = File.GetLastWriteTimeUtc(file);
            if (time > newest) newest = time;
        }
        return newest;
    }
}
