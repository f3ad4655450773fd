using System.Numerics;

namespace Keel.Pack.Views;

/// <summary>
/// The pictures the sample game's screens need on disk, made on the client's first run: "login.jpg"
/// in the streaming folder, the loading view's first background among the built-in resources, and
/// the loading pictures on the development CDN's served folder. The views themselves are bundles,
/// built with the rest of content/assets.
/// </summary>
public static class SampleUi
{
    public const string LoginPicture = "login.jpg";
    public const string LoadingStart = "texture_loading_start";

    /// <summary>Paints the login picture and the first loading background when missing; answers whether anything was made.</summary>
    public static bool Ensure(string streamingFolder, string resourcesFolder)
    {
        var built = false;
        var login = Path.Combine(streamingFolder, LoginPicture);
        if (!File.Exists(login))
        {
            Directory.CreateDirectory(streamingFolder);
            File.WriteAllBytes(login, Scenery.Paint(1280, 720, 7, new Vector4(0.35f, 0.5f, 0.78f, 1f), new Vector4(0.98f, 0.78f, 0.52f, 1f)).Jpg());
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
}
