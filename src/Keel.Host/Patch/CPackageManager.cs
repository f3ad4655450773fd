using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// On-demand script sub-packages: the scripts describe one with a table ("step", "ftype", "furl",
/// "fsize", "fmd5"), have it downloaded and then unpacked, and keep its markers themselves.
/// </summary>
[ScriptVisible]
public sealed class CPackageManager
{
    private static readonly SessionSlot<CPackageManager> Instance = new();

    [ScriptVisible]
    public static CPackageManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CPackageManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    [ScriptVisible]
    public void Download(Dictionary<string, object?> data_dic, EVENT_ELEMENT? funp, EVENT_ELEMENT? funf, int speed)
    {
        if (Marker(data_dic) == "1") return;
        CHTTPDownloadManager.GetInstance().Download(new CHTTPDownloadManager.Data
        {
            url = Text(data_dic, "furl"),
            savePath = PathOf(data_dic),
            progressFunc = funp,
            finishFunc = funf,
            size = PackageSizes.Millions(Text(data_dic, "fsize")),
            md5 = Text(data_dic, "fmd5"),
            streamFragmentSize = speed,
        });
    }

    /// <summary>Unpacks without the loading view, keeping files that exist; then calls the script function fevent with the table.</summary>
    [ScriptVisible]
    public void UnpackLanguageZip(Dictionary<string, object?> data_dic, EVENT_ELEMENT? funp, string fevent)
    {
        if (Marker(data_dic) == "2") return;
        CUnpackManager.GetInstance().UnpackZip(PathOf(data_dic), GlobalPath.ASSET_ROOT,
            _ => CLuaManager.GetInstance()?.CallLuaFunc(fevent, data_dic), false, true, false, funp);
    }

    [ScriptVisible]
    public void Stop() => CHTTPDownloadManager.GetInstance().Abort();

    private static string PathOf(Dictionary<string, object?> data) =>
        GlobalPath.ASSET_ROOT + "package" + Text(data, "step") + "_" + Text(data, "ftype") + ".zip";

    private static string? Marker(Dictionary<string, object?> data) =>
        GameData.GetInstance().GetLocalValue(GameData.key_package + Text(data, "ftype"));

    /// <summary>A member as text: script tables carry numbers as numbers.</summary>
    private static string Text(Dictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var value) ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
}
