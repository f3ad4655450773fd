using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Session;
using Keel.Host.Web;

namespace Keel.Host.Patch;

// The loading pictures: the list from the web service, the pictures it names fetched once into the
// persistent folder, then all of them read from there for the loading view's background.
public sealed partial class CLoadSlider
{
    /// <summary>Every loading picture is decoded into a picture of this size.</summary>
    public const int PictureWidth = 512;
    public const int PictureHeight = 1024;

    private const string PictureExtension = ".jpg";

    private string? m_strTTNames;
    private List<string> m_lstTTNames = new();
    private int m_ttNum;
    private readonly List<Texture2D> m_textrues = new();

    /// <summary>The folder of the cached loading pictures.</summary>
    public static string img_path => GlobalPath.ASSET_ROOT + "loading_img/";

    /// <summary>The loading pictures read so far in this run.</summary>
    public IReadOnlyList<Texture2D> LoadingPictures => m_textrues;

    /// <summary>Asks the web service for the list of loading pictures (when the game starts).</summary>
    public void CallLoadingTextureInfo() => CHTTPManager.PostHTTPLua(GlobalPath.LoadingTextureInfoURL, CheckLoadingTextureInfo, true);

    private void CheckLoadingTextureInfo(object? answer)
    {
        var raw = answer as string ?? "";
        string list;
        try
        {
            list = CRsa.RSADecryptJava(raw);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            list = "";
        }
        if (list.Length == 0 || list == "0")
        {
            DB.LogError("CheckLoadingTextureInfo(); Fail. str : " + raw);
            return;
        }
        DB.Log("CheckLoadingTextureInfo(); Succeed. str : " + list);
        m_strTTNames = list;
        m_lstTTNames = new List<string>();
        foreach (var name in list.Split('|'))
        {
            // A name is a file name in one folder: anything that could leave it is not fetched.
            if (IsPictureName(name)) m_lstTTNames.Add(name);
            else if (name.Length > 0) DB.LogWarning("CheckLoadingTextureInfo(); the picture name \"" + name + "\" is not a plain file name and is left out.");
        }
        var missing = NamesToFetch(m_lstTTNames, GameData.GetInstance().GetLocalValue(GameData.key_loadingTTNames));
        if (missing.Count == 0)
        {
            LoadPictures();
            return;
        }
        m_ttNum = missing.Count;
        Directory.CreateDirectory(img_path);
        var downloads = CHTTPDownloadManager.GetInstance();
        foreach (var name in missing)
        {
            var url = GlobalPath.LoadingTextureURL(name + PictureExtension);
            DB.Log("download loading texture. url: " + url);
            downloads.Download(new CHTTPDownloadManager.Data
            {
                url = url, savePath = img_path + name + PictureExtension, finishFunc = OnPictureDownloaded,
                failFunc = e => DB.LogWarning("The loading picture " + name + " was not fetched (" + CUpdateManager.Reason(url, (e as CHTTPDownloadManager.Data)?.failure ?? DownloadFailure.Network)
                    + "); the loading view keeps its pictures of the last run."),
            });
        }
    }

    /// <summary>Every listed name, unless the last complete list had it and its file is there.</summary>
    internal static List<string> NamesToFetch(List<string> names, string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return new List<string>(names);
        var known = new HashSet<string>(stored.Split('|'), StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var name in names)
            if (!known.Contains(name) || !File.Exists(img_path + name + PictureExtension)) missing.Add(name);
        return missing;
    }

    private void OnPictureDownloaded(object? finished)
    {
        if (--m_ttNum > 0) return;
        if (m_strTTNames is { } list) GameData.GetInstance().Save(GameData.key_loadingTTNames, list);
        LoadPictures();
    }

    private void LoadPictures()
    {
        m_textrues.Clear();
        if (CLoaderMgr.GetInstance() is not { } loader)
        {
            DB.LogWarning("The loading pictures are not read: there is no bundle loader.");
            return;
        }
        foreach (var name in m_lstTTNames)
        {
            var url = GlobalPath.WWWLocalPath(img_path + name + PictureExtension);
            DB.Log("load texture url: " + url);
            loader.LoadAsynReturnWWW(url, request =>
            {
                if (request is not CWWWRequest { bytes: { } bytes, error: "" }) return;
                var picture = loader.GetTexture2D(PictureWidth, PictureHeight);
                if (!picture.LoadImage(bytes)) return;
                m_textrues.Add(picture);
                DB.Log("LoadTextureFinish(); texture url: " + url);
            });
        }
        m_lstTTNames = new List<string>();
        m_strTTNames = null;
    }

    private static bool IsPictureName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');
}
