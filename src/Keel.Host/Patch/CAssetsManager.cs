using System.Collections;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Patch;

/// <summary>
/// The first unpack of what the application ships in packed form (builds that cannot read their
/// shipped bundles in place): four masked tables, then every bundle pair of the asset table,
/// one pair per frame. The "unpack" marker makes later starts skip it.
/// </summary>
public sealed class CAssetsManager : Component
{
    public const string UnpackedMarker = "2";

    private const string NameSection = "name";
    private static readonly string[] Tables = ["lua_control", "ass_control", "depend", "platform"];
    private static readonly SessionSlot<CAssetsManager> Instance = new();

    private EVENT_VOID? m_finishFunc;
    internal bool m_unpacking;
    internal float m_rate;

    public static CAssetsManager GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        return HostSession.Current.Set(Instance, MainCamera.FindOrCreate().AddComponent<CAssetsManager>());
    }

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>The four tables unmasked into the Lua folder, unless an earlier start did it all.</summary>
    public void UnpackFirst()
    {
        if (GameData.GetInstance().GetLocalValue(GameData.key_unpack) == UnpackedMarker)
        {
            CLuaControl.initData();
            CAssestControl.initData();
            return;
        }
        foreach (var name in Tables)
        {
            if (Resources.LoadBytes("LuaScript/" + name) is not { Length: > 0 } masked) continue;
            var path = GlobalPath.PATH_LUA + name + ".txt";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Unmask(masked));
        }
    }

    public void UnpackResources(EVENT_VOID? finishFunc)
    {
        m_finishFunc = finishFunc;
        if (GameData.GetInstance().GetLocalValue(GameData.key_unpack) == UnpackedMarker)
        {
            Finish();
            return;
        }
        CLuaControl.initData();
        m_unpacking = GlobalPath.isRelease;
        var slider = CLoadSlider.Instance();
        slider.CreateLoadSliderUI(false);
        slider.SetTextureBg("texture_loading_start", 1);
        slider.SetTextTips("正在载入游戏，请稍后！");
        slider.UpdateProgress(0f);
        StartCoroutine(BundlePass());
    }

    /// <summary>Outside release mode the key itself; in release mode its first part renamed by the dependency table.</summary>
    public string GetName(string key)
    {
        if (!GlobalPath.isRelease) return key;
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        var first = dot < 0 ? key : key[..dot];
        var renamed = CDepend.GetOriginalValue(NameSection, first);
        return dot < 0 ? renamed : renamed + key[dot..];
    }

    /// <summary>Byte 0 is the mask; every later byte is combined with it.</summary>
    internal static byte[] Unmask(byte[] masked)
    {
        var plain = new byte[masked.Length - 1];
        for (var i = 1; i < masked.Length; i++) plain[i - 1] = (byte)(masked[i] ^ masked[0]);
        return plain;
    }

    protected override void Update()
    {
        if (m_unpacking) CLoadSlider.Instance().UpdateProgress(m_rate);
    }

    protected override void OnDestroy()
    {
        HostSession.Forget(Instance, this);
    }

    private IEnumerator BundlePass()
    {
        var table = CAssestControl.dependData;
        var count = 0;
        var failed = 0;
        foreach (var (key, list) in table)
        {
            if (!WritePair(key, list)) failed++;
            count++;
            m_rate = (float)count / table.Count;
            yield return null;
        }
        CLoadSlider.Instance().CloseLoadSliderUI();
        m_unpacking = false;
        // A pair that could not be written leaves the marker unset, so the next start tries again.
        if (failed == 0) GameData.GetInstance().Save(GameData.key_unpack, UnpackedMarker);
        Finish();
    }

    private bool WritePair(string key, List<object> list)
    {
        try
        {
            var packed = File.ReadAllBytes(GlobalPath.PATH_STREAM_ASSET + key);
            var (a, b) = MergedPair.Split(packed, (int)list[1]);
            Write(GlobalPath.PATH_ASSET + GetName(key), a);
            Write(GlobalPath.PATH_ASSET + GetName((string)list[0]), b);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            DB.LogError("UnpackResources: the shipped pair " + key + " cannot be unpacked: " + e.Message);
            return false;
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void Finish()
    {
        var finish = m_finishFunc;
        m_finishFunc = null;
        finish?.Invoke();
    }
}
