/*
 * Runs one start-up step that ends by calling the callback given to CheckFirstPublish. The stored
 * marker decides where the step begins: at the download, at the unpacking or straight at the end.
 * The completion callbacks of CUpdateManager carry control from one phase to the next, and Finish
 * hands it back to the caller.
 */
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>The one-time first-publish package: downloaded (marker 1), then unpacked (marker 2).</summary>
public sealed class CFirstPublishManager
{
    public const string FileName = "first_publish.zip";

    private static readonly SessionSlot<CFirstPublishManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    private Dictionary<string, object?>? m_data_dic;

    public static CFirstPublishManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CFirstPublishManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void CheckFirstPublish(EVENT_VOID? finishFunc)
    {
        m_finishFunc = finishFunc;
        var data = GameData.GetInstance();
        var marker = data.GetLocalValue(GameData.key_firstPublish);
        if (marker == "2")
        {
            Finish();
            return;
        }
        m_data_dic = GameInfoJson.Object(GlobalPath.gacomInfo, "fpkg");
        if (m_data_dic is null)
        {
            // Without an announcement there is nothing to fetch; waiting would stop the start-up for good.
            DB.LogError("CheckFirstPublish: the game information announces no first-publish package.");
            Finish();
            return;
        }
        var path = GlobalPath.ASSET_ROOT + FileName;
        if (marker == "1")
        {
            Unpack(path);
            return;
        }
        CUpdateManager.Download(GameInfoJson.Text(m_data_dic, "furl") ?? "", path, PackageSizes.Millions(GameInfoJson.Text(m_data_dic, "fsize")),
            GameInfoJson.Text(m_data_dic, "fmd5"), _ =>
            {
                // Saved before the unpacking starts, so that a run which ends halfway through it
                // finds "1" next time and unpacks the file on disk without downloading again.
                GameData.GetInstance().Save(GameData.key_firstPublish, 1);
                Unpack(path);
            });
    }

    private void Unpack(string path)
    {
        DB.Log("UnpackFirstPublishZip(); filePath: " + path);
        CUpdateManager.Unpack(path, _ =>
        {
            GameData.GetInstance().Save(GameData.key_firstPublish, 2);
            Finish();
        });
    }

    private void Finish()
    {
        // The field is emptied before the call, so a callback that starts another check keeps the
        // new callback it stores, and a second Finish calls nothing.
        var finish = m_finishFunc;
        m_finishFunc = null;
        finish?.Invoke();
    }
}
