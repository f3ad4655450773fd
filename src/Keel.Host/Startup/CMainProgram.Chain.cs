/*
 * Runs the start-up chain from the loaded area table to the SDK's initialisation. GetAllAreaInfo
 * picks an area by delay or by time zone, SetGlobalPathInfo stores its links in GlobalPath, and
 * GetGameInfo posts a request whose answer OnGameInfo decodes. SetPackageInfo then sets flags from
 * that answer, and StartUpdate leads through the version check to StartSDK or straight to
 * SDKCallBack. Each step starts the next one itself, partly through callbacks, so a step that logs
 * an error and returns ends the chain there. Later steps read what earlier ones left in
 * GlobalPath, so the order matters.
 */
using System.Globalization;
using System.Text.Json;
using Keel.Engine;
using Keel.Host.Patch;
using Keel.Host.Sdk;
using Keel.Host.Web;

using Keel.Host.Session;

namespace Keel.Host.Startup;

public sealed partial class CMainProgram
{
    private const string TypeKey = "type";

    /// <summary>E: the area table's "type" entry says how the area is chosen.</summary>
    internal void GetAllAreaInfo()
    {
        // Searches for the "type" entry wherever it stands in the table; its first field is the
        // mode. An entry without fields gives an empty mode, which is reported as unknown.
        foreach (var (key, fields) in CAreaInfo.areaData)
        {
            if (key != TypeKey) continue;
            var mode = fields.Count > 0 ? fields[0] : "";
            if (mode == "delay") SelectAreaByDelay();
            else if (mode == "zone") SelectAreaByZone();
            else DB.LogError("GetAllAreaInfo: unknown area mode \"" + mode + "\".");
            return;
        }
        DB.LogError("GetAllAreaInfo: the area table has no \"type\" entry.");
    }

    /// <summary>F: the last area, or the first area whose service answers.</summary>
    private void SelectAreaByDelay()
    {
        var last = Preferences.GetString(LastAreaPreference);
        if (last.Length > 0)
        {
            // A remembered area skips the race, so no probe is sent.
            SetGlobalPathInfo(last);
            return;
        }
        // One race object is shared by all the callbacks of this call, so a later call starts with
        // a fresh flag.
        var race = new AreaRace();
        foreach (var (key, fields) in CAreaInfo.areaData)
        {
            if (key == TypeKey) continue;
            var area = key;
            CHTTPManager.GetAreaProbe(GlobalPath.ZuZhuang(fields[2]), _ =>
            {
                // Later answers must stop here, or each would overwrite the chosen links and
                // request the game information again. If no probe calls back, no area is set.
                if (race.Won) return;
                race.Won = true;
                SetGlobalPathInfo(area);
            });
        }
    }

    /// <summary>G: the area nearest to the device's time zone; a tie goes to the larger weight, then the earlier entry.</summary>
    private void SelectAreaByZone()
    {
        // Only the whole-hour part of the offset is kept, daylight saving included: +5:30 counts
        // as 5 and -3:30 as -3.
        var hours = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now).Hours;
        var area = Preferences.GetString(LastAreaPreference);
        // The remembered area is kept only if the table still has it and the package is not INT_N;
        // otherwise the time zone decides anew.
        if (area.Length == 0 || !CAreaInfo.IsExist(area) || GlobalPath.IsInternalNotSDK) area = ChooseByZone(CAreaInfo.areaData, hours) ?? "";
        if (area.Length == 0)
        {
            DB.LogError("SelectAreaByZone: no area to choose.");
            return;
        }
        SetGlobalPathInfo(area);
    }

    /// <summary>
    /// Reads the zone from field 4 and the weight from field 5. Text that is not a whole number
    /// throws, and a table with no areas gives null.
    /// </summary>
    internal static string? ChooseByZone(OrderedDictionary<string, List<string>> table, int hours)
    {
        // Larger than any real distance, so the first area is taken whatever its weight.
        var best = 99999.0f;
        var weight = 0;
        string? area = null;
        foreach (var (key, fields) in table)
        {
            if (key == TypeKey) continue;
            var zone = int.Parse(fields[4], CultureInfo.InvariantCulture);
            var w = int.Parse(fields[5], CultureInfo.InvariantCulture);
            float d = Math.Abs(zone - hours);
            // Goes the short way round the clock: zone 9 against hour -8 is 17 apart, which
            // becomes 7.
            if (d > 12) d = 24 - d;
            if (d < best)
            {
                best = d;
                weight = w;
                area = key;
            }
            else if (d == best && weight < w)
            {
                // Reached only at equal distance with a strictly larger weight. With hour 8, zones
                // 7 and 9 are both 1 away; weights 10 and 20 choose the second, weights 10 and 10
                // keep the first.
                weight = w;
                area = key;
            }
        }
        return area;
    }

    /// <summary>H: the chosen area's service links.</summary>
    private void SetGlobalPathInfo(string area)
    {
        var fields = CAreaInfo.GetValue(area);
        if (fields is null)
        {
            DB.LogError("SetGlobalPathInfo: the area table has no area " + area + ".");
            return;
        }
        GlobalPath.areaSelect = fields[0];
        GlobalPath.m_api = GlobalPath.ZuZhuang(fields[2]);
        GlobalPath.m_data = GlobalPath.ZuZhuang(fields[3]);
        GlobalPath.m_cdn = GlobalPath.ZuZhuang(fields[7]);
        GlobalPath.m_cdnName = fields[8];
        DB.Info("Area " + GlobalPath.areaSelect + " (" + fields[1] + "): web services at " + GlobalPath.m_api + ", packages from " + GlobalPath.m_cdn);
        // Setting Language also changes the language bundle suffix when the value is not empty.
        // Like the links above, it is set before the request goes out.
        GlobalPath.Language = GameData.GetInstance().GetLocalValue(GameData.key_d_language);
        DB.GetInstance();
        GetGameInfo();
    }

    /// <summary>I: the enciphered game information.</summary>
    private void GetGameInfo()
    {
        CLoginManager.GetInstance().SetTransTxt("正在加载游戏中,请耐心等待", true);
        CHTTPManager.PostHTTPLua(CPath.GameInit, null, OnGameInfo, null, true);
    }

    /// <summary>
    /// An answer that is not text is treated as empty text. The three listed exception kinds end
    /// start-up with a log entry; others pass through to the caller.
    /// </summary>
    private void OnGameInfo(object? answer)
    {
        Dictionary<string, object?> info;
        try
        {
            var plain = CRsa.RSADecryptJava(answer as string ?? "");
            DB.Log("packageInfo ========  " + plain);
            info = GameInfoJson.DecodeObject(plain);
        }
        catch (Exception e) when (e is JsonException or FormatException or System.Security.Cryptography.CryptographicException)
        {
            DB.LogError("GetGameInfo: the game information cannot be read: " + e.Message + " Start-up stops here; start the client again once the services answer.");
            return;
        }
        // A member that is absent or not an object becomes null, which GameInfoJson.Text accepts
        // as a table and answers with null.
        GlobalPath.huoquInfo = GameInfoJson.Object(info, "huoqu");
        GlobalPath.gacomInfo = GameInfoJson.Object(info, "gacom");
        GlobalPath.loadInfo = GameInfoJson.Object(info, "load");
        // Numbers are decoded to their text, so a gcode of 0 is refused whether it was sent as a
        // number or a string.
        var code = GameInfoJson.Text(info, "gcode");
        if (string.IsNullOrEmpty(code) || code == "0")
        {
            DB.LogError("youxi_name Fail.");
            return;
        }
        GlobalPath.SetGameName(code);
        DB.Info("Game information received: game " + code + ".");
        SetPackageInfo();
    }

    /// <summary>J.</summary>
    private void SetPackageInfo()
    {
        // Only "0" switches the flag off; a missing entry leaves it as it was. isRelease works the
        // other way: a missing "sta" makes it false, although its default is true.
        if (GameInfoJson.Text(GlobalPath.huoquInfo, "flg") == "0") GlobalPath.huoqu_flag = false;
        GlobalPath.isRelease = GameInfoJson.Text(GlobalPath.loadInfo, "sta") == "0";
        StartUpdate();
    }

    /// <summary>K and L.</summary>
    private void StartUpdate()
    {
        // For Windows builds, repeated logins and INT_N packages, update_flag decides whether the
        // version check runs. Without it the SDK start is skipped too. All other builds run the
        // check regardless of the flag.
        if (GlobalPath.platform_macro == (int)PLATFORM.PLAT_WIN || GlobalPath.isReLogin || GlobalPath.IsInternalNotSDK)
        {
            if (GlobalPath.update_flag) CUpdateManager.GetInstance().BigVerCheck(StartSDK);
            else SDKCallBack();
            return;
        }
        CUpdateManager.GetInstance().BigVerCheck(StartSDK);
        GlobalPath.isPhoneStatus = false;
    }

    /// <summary>M: the chain resumes when the SDK reports its initialisation.</summary>
    private void StartSDK()
    {
        // INT_N packages can arrive here after the version check, and continue without
        // initialising an SDK.
        if (GlobalPath.IsInternalNotSDK)
        {
            SDKCallBack();
            return;
        }
        // The callback is registered before Init, so a success reported during that call still
        // finds it.
        SDKCallback.InitSucceeded = SDKCallBack;
        SDKCallback.GetInstance();
        SDKInterface.Instance.Init();
    }

    /// <summary>The shared flag of one delay race: the first answer wins.</summary>
    private sealed class AreaRace
    {
        public bool Won { get; set; }
    }
}
