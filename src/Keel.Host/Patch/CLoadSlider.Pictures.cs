/*
 * Keeps a set of background pictures for the loading view. The answer to CallLoadingTextureInfo
 * goes to OnLoadingTextureInfo, which decrypts the list of names and queues the pictures that are
 * not yet on disk. OnPictureDownloaded counts them down, and the last one stores the list and
 * starts LoadPictures, which fills m_textrues from the files. ShowTextureBg only picks from what
 * has been loaded by then.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Session;
using Keel.Host.UI;
using Keel.Host.Web;

namespace Keel.Host.Patch;

// The loading pictures: the list from the web service, the pictures kept in the persistent folder, one shown at random.
public sealed partial class CLoadSlider
{
    public const string LoadingNamesKey = "loadingTTNames";

    /// <summary>
    /// The decrypted list as received, held until the last download stores it.
    /// </summary>
    private string m_strTTNames = "";
    private List<string> m_lstTTNames = new();
    private int m_ttNum;
    private readonly List<Texture2D> m_textrues = new();

    /// <summary>The folder of cached loading pictures.</summary>
    public static string img_path => GlobalPath.ASSET_ROOT + "loading_img/";

    /// <summary>The loading pictures loaded so far.</summary>
    public IReadOnlyList<Texture2D> Pictures => m_textrues;

    /// <summary>Asks the web service for the list of loading pictures (at game start).</summary>
    public void CallLoadingTextureInfo() => CHTTPManager.PostHTTPLua(GlobalPath.LoadingTextureInfoURL, OnLoadingTextureInfo, true);

    /// <summary>Shows one loading picture as the view's background: a random one of two or more.</summary>
    [ScriptVisible]
    public void ShowTextureBg()
    {
        if (m_textrues.Count == 0 || ViewWidgets.Find<UITexture>(View, "ui_bg") is not { } background) return;
        var index = m_textrues.Count >= 2 ? Keel.Engine.Engine.Current.Random.Range(0, m_textrues.Count) : 0;
        background.MainTexture = m_textrues[index];
    }

    internal void OnLoadingTextureInfo(object? answer)
    {
        var raw = answer as string ?? "";
        string list;
        try
        {
            list = CRsa.RSADecryptJava(raw);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            // An answer that cannot be decrypted takes the same way out as "0": it is logged, and
            // the names and pictures already held stay as they are.
            list = "";
        }
        if (string.IsNullOrEmpty(list) || list == "0")
        {
            DB.LogError("CheckLoadingTextureInfo(); Fail. str : " + raw);
            return;
        }
        DB.Log("CheckLoadingTextureInfo(); Succeed. str : " + list);
        m_strTTNames = list;
        m_lstTTNames = new List<string>();
        foreach (var name in list.Split('|'))
            if (IsPictureName(name)) m_lstTTNames.Add(name);
        var stored = GameData.GetInstance().GetLocalValue(LoadingNamesKey) ?? "";
        var kept = new HashSet<string>(stored.Split('|'), StringComparer.Ordinal);
        var fetch = new List<string>();
        // A name is fetched unless the stored list has it and its file exists. With "a|b" stored,
        // b.jpg on disk and a new list "b|c", only c is fetched.
        foreach (var name in m_lstTTNames)
            if (stored.Length == 0 || !kept.Contains(name) || !File.Exists(img_path + name + ".jpg")) fetch.Add(name);
        if (fetch.Count == 0)
        {
            LoadPictures();
            return;
        }
        // Set before the first download is queued, because each finished one lowers it.
        m_ttNum = fetch.Count;
        Directory.CreateDirectory(img_path);
        foreach (var name in fetch)
        {
            var url = GlobalPath.LoadingTextureURL(name + ".jpg");
            DB.Log("download loading texture. url: " + url);
            CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data { url = url, savePath = img_path + name + ".jpg", finishFunc = OnPictureDownloaded });
        }
    }

    private void OnPictureDownloaded(object? e)
    {
        // With three pictures queued, the first two calls leave 2 and 1 and return; the third
        // reaches 0. The list is stored only then, so a run that ends earlier keeps the old list
        // and asks for the new names again.
        if (--m_ttNum > 0) return;
        GameData.GetInstance().Save(LoadingNamesKey, m_strTTNames);
        LoadPictures();
    }

    private void LoadPictures()
    {
        // Emptied first, so that loading a second time does not hold the same pictures twice.
        m_textrues.Clear();
        var loader = UIStage.Loader();
        foreach (var name in m_lstTTNames)
        {
            var url = GlobalPath.WWWLocalPath(img_path + name + ".jpg");
            DB.Log("load texture url: " + url);
            loader.LoadAsynReturnWWW(url, answer =>
            {
                // An answer without bytes, or one that gives no picture, is skipped and the others
                // still count. Pictures are added as their answers arrive, so their order need not
                // be that of the names.
                if (answer is not CWWWRequest { bytes: { } bytes } || Texture2D.FromImage(bytes, 512, 1024) is not { } picture) return;
                picture.Name = name;
                m_textrues.Add(picture);
                DB.Log("LoadTextureFinish(); texture url: " + url);
            });
        }
        m_strTTNames = "";
    }

    /// <summary>Picture names become file names in the persistent folder, so only plain names are taken.</summary>
    private static bool IsPictureName(string name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        // "bg_01" passes, while "bg 01", "a/b" and "bg.jpg" do not; the callers add the ".jpg"
        // themselves.
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }
}
