/*
 * Settles GlobalPath.Language and gets that language's package downloaded and unpacked during
 * start-up. SetLanguage must run before CheckDefaultLanguage, because it reads the announcement
 * and sets the m_default flag that the check depends on; otherwise the check goes straight to
 * Finish. A marker per language, 1 after the download and 2 after the unpacking, tells a later run
 * where to go on. Download is a separate path for scripts that shares only the announcement and
 * the file naming.
 */
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// Chooses the language from the stored choice, the system language and the announced language
/// packages, and fetches the chosen language's package once.
/// </summary>
[ScriptVisible]
public sealed class CLanguageManager
{
    private static readonly SessionSlot<CLanguageManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    internal Dictionary<string, object?>? m_data_dic;
    internal string? m_sys_language;
    internal bool m_default;

    [ScriptVisible]
    public static CLanguageManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CLanguageManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    [ScriptVisible]
    public void SetLanguage()
    {
        m_data_dic = GameInfoJson.Object(GlobalPath.gacomInfo, "lpkg");
        m_sys_language = SDKInterface.Instance.getOcLanguage();
        // Leaving here keeps GlobalPath.Language as it was, and CheckDefaultLanguage, which tests
        // the same two conditions, will fetch nothing.
        if (m_data_dic is null || !GlobalPath.isRelease) return;
        var data = GameData.GetInstance();
        GlobalPath.Language = data.GetLocalValue(GameData.key_useLanguage);
        if (string.IsNullOrEmpty(GlobalPath.Language))
        {
            string? fallback = null;
            string? chosen = null;
            // Both tests have equal rank: the first entry that lists the system language or has
            // "df" set to "1" ends the loop, so the order of the entries matters.
            foreach (var (code, value) in m_data_dic)
            {
                var entry = value as Dictionary<string, object?>;
                if (FindLanguage(code, entry?.GetValueOrDefault("slang") as List<object?>) || GameInfoJson.Text(entry, "df") == "1")
                {
                    chosen = code;
                    break;
                }
                // Each miss overwrites the last one, so without a winner the code of the last
                // entry remains, or null if there are no entries.
                fallback = code;
            }
            if (chosen is not null)
            {
                data.Save(GameData.key_useLanguage, chosen);
                data.Save(GameData.key_d_language, chosen);
                GlobalPath.Language = chosen;
            }
            else
            {
                // The fallback is not saved, so the next run finds no stored choice and goes
                // through the entries again.
                GlobalPath.Language = fallback;
            }
        }
        m_default = true;
        DB.Log("m_sys_language====" + m_sys_language + " GlobalPath.Language " + GlobalPath.Language);
    }

    /// <summary>Whether the system language is among the list; the key is not used.</summary>
    [ScriptVisible]
    public bool FindLanguage(string? key, List<object?>? l_list)
    {
        if (l_list is null) return false;
        // The match is exact, including case, and items that are not strings are passed over.
        foreach (var item in l_list)
            if (item is string name && name == m_sys_language) return true;
        return false;
    }

    public void CheckDefaultLanguage(EVENT_VOID? finishFunc)
    {
        m_finishFunc = finishFunc;
        // The marker key contains the language code, so switching to another language starts with
        // that language's own marker, and switching back finds the old one.
        if (m_data_dic is not null && GlobalPath.isRelease && m_default && GlobalPath.Language is { Length: > 0 } language
            && GameData.GetInstance().GetLocalValue(GameData.key_language + language) != "2")
        {
            DownloadLanguageFile(language);
            return;
        }
        Finish();
    }

    /// <summary>Another language's package for the scripts: downloaded only, without the loading view or markers.</summary>
    [ScriptVisible]
    public void Download(string language, EVENT_ELEMENT? funp, EVENT_ELEMENT? funf)
    {
        // Scripts may call this before SetLanguage, so the announcement is read here when it is
        // still missing.
        m_data_dic ??= GameInfoJson.Object(GlobalPath.gacomInfo, "lpkg") ?? throw new InvalidOperationException("No language packages are announced.");
        var entry = GameInfoJson.Object(m_data_dic, language) ?? throw new InvalidOperationException("No package of the language " + language + " is announced.");
        // No failFunc is set, so funf hears only of a successful download. Without funp the
        // download manager writes its progress to the loading tip.
        CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data
        {
            url = GameInfoJson.Text(entry, "lurl") ?? "",
            savePath = GlobalPath.ASSET_ROOT + "language_" + language + ".zip",
            progressFunc = funp,
            finishFunc = funf,
            size = PackageSizes.Millions(GameInfoJson.Text(entry, "lsize")),
            md5 = GameInfoJson.Text(entry, "lmd5") ?? "",
        });
    }

    private void DownloadLanguageFile(string language)
    {
        var entry = GameInfoJson.Object(m_data_dic, language);
        var path = GlobalPath.ASSET_ROOT + "language_" + language + ".zip";
        var marker = GameData.key_language + language;
        // Tested before the entry, so a package already downloaded is unpacked even when the
        // announcement no longer lists its language.
        if (GameData.GetInstance().GetLocalValue(marker) == "1")
        {
            Unpack(path, marker);
            return;
        }
        // This can happen when the stored choice is a language that is no longer announced;
        // finishing lets the start-up go on without the package.
        if (entry is null)
        {
            DB.LogError("CheckDefaultLanguage: no package of the language " + language + " is announced.");
            Finish();
            return;
        }
        CUpdateManager.Download(GameInfoJson.Text(entry, "lurl") ?? "", path, PackageSizes.Millions(GameInfoJson.Text(entry, "lsize")),
            GameInfoJson.Text(entry, "lmd5"), _ =>
            {
                // The marker is saved first, so a run that ends during the unpacking resumes there
                // and not at the download.
                GameData.GetInstance().Save(marker, 1);
                Unpack(path, marker);
            });
    }

    private void Unpack(string path, string marker)
    {
        DB.Log("UnpackLanguageZip(); filePath: " + path);
        CUpdateManager.Unpack(path, _ =>
        {
            GameData.GetInstance().Save(marker, 2);
            Finish();
        });
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        finish?.Invoke();
    }
}
