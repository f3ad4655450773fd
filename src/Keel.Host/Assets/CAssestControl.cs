using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>
/// The table of bundle files stored merged in pairs: merged file (the first bundle's stored
/// name) → [second bundle's stored name, byte length of the first].
/// </summary>
[ScriptVisible]
public static class CAssestControl
{
    public const string depend_n = "ass_control.txt";

    private static readonly SessionSlot<AssetControlTables> Slot = new();

    private static AssetControlTables S => HostSession.Current.GetOrCreate(Slot, static () => new AssetControlTables());

    public static Dictionary<string, List<object>>? m_dependData
    {
        get => S.m_dependData;
        set => S.m_dependData = value;
    }
    public static Dictionary<string, string>? m_map
    {
        get => S.m_map;
        set => S.m_map = value;
    }
    public static Dictionary<string, List<object>>? m_save_data
    {
        get => S.m_save_data;
        set => S.m_save_data = value;
    }

    /// <summary>The table, loaded on first use.</summary>
    [ScriptVisible]
    public static Dictionary<string, List<object>> dependData
    {
        get
        {
            initData();
            return m_dependData!;
        }
    }

    [ScriptVisible]
    public static void initData()
    {
        if (m_dependData is not null) return;
        m_dependData = new Dictionary<string, List<object>>(StringComparer.Ordinal);
        m_map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (TableFiles.Load(depend_n) is not { } table) return;
        foreach (var (key, value) in table)
        {
            if (key.Length == 0) continue;
            if (value is not JsonArray { Count: >= 2 } list || list[0]?.GetValueKind() != JsonValueKind.String)
                throw new InvalidDataException($"{depend_n}: the member \"{key}\" is not a list of a name and a length.");
            var second = list[0]!.GetValue<string>();
            var length = ReadLength(list[1], key);
            if (!m_map.TryAdd(second, key))
                throw new InvalidDataException($"{depend_n}: \"{second}\" is the second bundle of both \"{m_map[second]}\" and \"{key}\".");
            m_dependData[key] = [second, length];
        }
    }

    [ScriptVisible]
    public static bool IsExist(string key) => dependData.ContainsKey(key);

    [ScriptVisible]
    public static List<object>? GetValue(string key) => dependData.GetValueOrDefault(key);

    /// <summary>The merged file that holds the bundle: the name itself when it is a key, else the key whose second bundle it is, else the name.</summary>
    [ScriptVisible]
    public static string GetPath(string name)
    {
        if (dependData.ContainsKey(name)) return name;
        return m_map!.TryGetValue(name, out var key) ? key : name;
    }

    /// <summary>Tool: collects one merged pair; a key collected already is ignored.</summary>
    public static void AddData(string key, string name, int length)
    {
        m_save_data ??= new Dictionary<string, List<object>>(StringComparer.Ordinal);
        if (m_save_data.ContainsKey(key))
        {
            DB.Log("重复了=====================" + key);
            return;
        }
        m_save_data[key] = [name, length];
    }

    /// <summary>Tool: writes the collection as the table (replacing the file) and copies it into the built-in resources.</summary>
    public static void Save()
    {
        var table = new JsonObject();
        if (m_save_data is not null)
            foreach (var (key, (name, length)) in Pairs(m_save_data)) table[key] = new JsonArray(name, length);
        TableFiles.Save(table, depend_n);
    }

    public static void ClearData()
    {
        m_dependData = null;
        m_map = null;
        m_save_data = new Dictionary<string, List<object>>(StringComparer.Ordinal);
    }

    public static void Delete()
    {
        TableFiles.Delete(depend_n);
        ClearData();
    }

    /// <summary>Writes the loaded table as compact JSON to the Lua folder's file.</summary>
    public static void WriteFile()
    {
        var table = new JsonObject();
        foreach (var (key, (name, length)) in Pairs(dependData)) table[key] = new JsonArray(name, length);
        Directory.CreateDirectory(GlobalPath.PATH_LUA);
        File.WriteAllText(GlobalPath.PATH_LUA + depend_n, table.ToJsonString());
    }

    private static IEnumerable<(string, (string, int))> Pairs(Dictionary<string, List<object>> map)
    {
        foreach (var (key, value) in map) yield return (key, ((string)value[0], (int)value[1]));
    }

    private static int ReadLength(JsonNode? node, string key)
    {
        // Lengths are read through their text form, so "12" reads like 12.
        var text = node?.GetValueKind() switch
        {
            JsonValueKind.Number => node.ToJsonString(),
            JsonValueKind.String => node.GetValue<string>(),
            _ => null,
        };
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var length) && length >= 0
            ? length
            : throw new InvalidDataException($"{depend_n}: the length of \"{key}\" is not a whole number.");
    }
}
