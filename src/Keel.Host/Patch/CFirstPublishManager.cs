using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// The one-time first-publish package: downloaded (marker 1), then unpacked (marker 2). A
/// package given up or refused ends the step with its failure; a refused one loses its marker
/// and its file, so that the next attempt downloads it again.
/// </summary>
public sealed class CFirstPublishManager
{
    public const string FileName = "first_publish.zip";

    private static readonly SessionSlot<CFirstPublishManager> Instance = new();
    private EVENT_VOID? m_finishFunc;
    private Action<UpdateFailure>? m_failFunc;
    private Dictionary<string, object?>? m_data_dic;

    public static CFirstPublishManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CFirstPublishManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public void CheckFirstPublish(GameInfo info, EVENT_VOID? finishFunc, Action<UpdateFailure>? failFunc)
    {
        m_finishFunc = finishFunc;
        m_failFunc = failFunc;
        var data = GameData.GetInstance();
        var marker = data.GetLocalValue(GameData.key_firstPublish);
        if (marker == "2")
        {
            Finish();
            return;
        }
        m_data_dic = info.FirstPublish;
        if (m_data_dic is null)
        {
            // Without an announcement there is nothing to fetch; waiting would stop the start-up for good.
            DB.LogError("CheckFirstPublish: the game information announces no first-publish package.");
            Finish();
            return;
        }
        CUpdateManager.InstallMarked(GameInfoJson.Text(m_data_dic, "furl"), GlobalPath.ASSET_ROOT + FileName,
            PackageSizes.Millions(GameInfoJson.Text(m_data_dic, "fsize")), GameInfoJson.Text(m_data_dic, "fmd5"), GameData.key_firstPublish,
            "UnpackFirstPublishZip(); filePath: ", Finish, Fail);
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        m_failFunc = null;
        finish?.Invoke();
    }

    private void Fail(string what, string reason)
    {
        var fail = m_failFunc;
        m_finishFunc = null;
        m_failFunc = null;
        fail?.Invoke(new UpdateFailure("first-publish package " + what, reason));
    }
}
