using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Script;

/// <summary>
/// The index of the merged script resources ("lua_control.txt"): each member names a resource that
/// holds two scripts interleaved byte by byte. Reads the index, answers about it, splits a merged
/// resource, and for the packing tool collects and writes it.
/// </summary>
public static class CLuaControl
{
    public const string depend_n = "lua_control.txt";

    private static readonly SessionSlot<LuaControlTables> Slot = new();

    private static LuaControlTables S => HostSession.Current.GetOrCreate(Slot, static () => new LuaControlTables());

    private static Dictionary<string, List<string>>? m_dependData
    {
        get => S.m_dependData;
        set => S.m_dependData = value;
    }
    private static Dictionary<string, string>? m_map
    {
        get => S.m_map;
        set => S.m_map = value;
    }
    private static Dictionary<string, byte[]>? m_byte
    {
        get => S.m_byte;
        set => S.m_byte = value;
    }
    private static Dictionary<string, List<object>>? m_save_data
    {
        get => S.m_save_data;
        set => S.m_save_data = value;
    }

    /// <summary>The index: merged-resource key to [second name, length of the first, first name]; loaded on first use.</summary>
    public static Dictionary<string, List<string>> dependData
    {
        get
        {
            if (m_dependData is null) Load();
            return m_dependData!;
        }
    }

    public static void initData() => _ = dependData;

    public static bool IsExist(string key) => dependData.ContainsKey(key);

    public static List<string>? GetValue(string key) => dependData.GetValueOrDefault(key);

    /// <summary>The key of the merged resource that holds the script, or the name itself when the index does not name it.</summary>
    public static string GetPath(string name)
    {
        _ = dependData;
        return m_map!.GetValueOrDefault(name, name);
    }

    /// <summary>
    /// The script <paramref name="name"/> cut out of the merged bytes of resource <paramref name="name1"/>:
    /// the first script at the even positions of the first 2L bytes, the second at the odd ones and after.
    /// </summary>
    public static byte[] GetByte(byte[] data, string name, string name1)
    {
        _ = dependData;
        if (m_byte!.TryGetValue(name, out var cached)) return cached;
        if (!m_dependData!.TryGetValue(name1, out var value)) return data;
        var length = int.Parse(value[1], System.Globalization.CultureInfo.InvariantCulture);
        if (data.Length < 2 * length)
            throw new InvalidDataException($"The merged script {name1} has {data.Length} bytes, fewer than the {2 * length} its pair needs.");
        var (first, second) = MergedPair.Split(data, length);
        var firstName = value[2];
        var secondName = value[0];
        m_byte[firstName] = first;
        m_byte.TryAdd(secondName, second);
        return name == firstName ? first : m_byte[secondName];
    }

    public static void Clear() => m_byte?.Clear();

    public static void ClearData()
    {
        m_dependData = null;
        m_map = null;
        m_byte = null;
        m_save_data = new Dictionary<string, List<object>>();
    }

    /// <summary>Reads the Lua folder's index file, or else the scrambled built-in copy.</summary>
    private static void Load()
    {
        m_dependData = new Dictionary<string, List<string>>();
        m_map = new Dictionary<string, string>();
        m_byte = new Dictionary<string, byte[]>();
        var file = ScriptSources.LuaFolder is { } folder ? folder + depend_n : null;
        string text;
        if (file is not null && File.Exists(file))
        {
            text = File.ReadAllText(file);
        }
        else
        {
            var stored = ScriptSources.ReadBuiltIn("LuaScript/lua_control");
            if (stored is null) return;
            text = Encoding.UTF8.GetString(ScrambledText.Unscramble(stored));
        }
        if (JsonNode.Parse(text) is not JsonObject members) throw new InvalidDataException("The script index is not a JSON object.");
        foreach (var (key, node) in members)
        {
            if (string.IsNullOrEmpty(key)) continue;
            if (node is not JsonArray { Count: 3 } entry) throw new InvalidDataException($"The script index member {key} is not a list of three.");
            var value = new List<string>(3);
            foreach (var item in entry) value.Add(item is JsonValue v && v.TryGetValue<string>(out var s) ? s : item?.ToJsonString() ?? "");
            m_dependData[key] = value;
            MapName(value[0], key);
            // Unmerged builds write members that name their one script twice.
            if (value[2] != value[0]) MapName(value[2], key);
        }
    }

    private static void MapName(string name, string key)
    {
        if (!m_map!.TryAdd(name, key)) throw new InvalidDataException($"The script {name} is named by two members of the index ({m_map[name]} and {key}).");
    }

    private static string ToolFile() =>
        (ScriptSources.ApplicationDataFolder ?? throw new InvalidOperationException("No application data folder is set.")) + "/GameScript/LuaScript/" + depend_n;

    /// <summary>Tool: deletes the collected index file, then starts a new collection.</summary>
    public static void Delete()
    {
        var file = ToolFile();
        if (File.Exists(file)) File.Delete(file);
        ClearData();
    }

    /// <summary>Tool: collects one member; a key collected already is logged and ignored.</summary>
    public static void AddData(string key, string name, int length, string name1)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(name1);
        if (m_save_data is null) throw new InvalidOperationException("No index is being collected; call ClearData or Delete first.");
        key = key.Replace(".txt", "");
        if (m_save_data.ContainsKey(key))
        {
            DB.Log("重复了=====================" + key);
            return;
        }
        m_save_data[key] = new List<object> { name.Replace(".txt", ""), length, name1.Replace(".txt", "") };
    }

    /// <summary>Tool: writes the collection as the index file (UTF-8, no byte-order mark) and copies it among the built-in resources.</summary>
    public static void Save()
    {
        if (m_save_data is null) throw new InvalidOperationException("No index is being collected.");
        var file = ToolFile();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var json = JsonSerializer.Serialize(m_save_data, new JsonSerializerOptions { WriteIndented = true });
        File.WriteAllText(file, json, new UTF8Encoding(false));
        var copy = ScriptSources.ApplicationDataFolder + "/Resources/LuaScript/" + depend_n;
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(file, copy, overwrite: true);
    }
}
