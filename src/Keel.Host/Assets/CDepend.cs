/*
 * Translates names through the sections of a table file, and collects and writes a new table of
 * the same shape. Lookups go through dependData, which loads the file on first use, and fall back
 * to the name they were given. The reverse lookup keeps a second map built from the same data.
 * Entries being collected live apart from the loaded ones, so a table already loaded does not show
 * a save until ClearData drops it. All this state belongs to the current session.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>Name tables by section; the section "name" maps each bundle's own name to the name it is stored under.</summary>
[ScriptVisible]
public static class CDepend
{
    public const string depend_n = "depend.txt";

    private static readonly SessionSlot<DependTables> Slot = new();

    private static DependTables S => HostSession.Current.GetOrCreate(Slot, static () => new DependTables());

    public static Dictionary<string, Dictionary<string, string>>? m_dependData
    {
        get => S.m_dependData;
        set => S.m_dependData = value;
    }
    public static Dictionary<string, string>? m_origina
    {
        get => S.m_origina;
        set => S.m_origina = value;
    }
    public static Dictionary<string, Dictionary<string, string>>? m_save_data
    {
        get => S.m_save_data;
        set => S.m_save_data = value;
    }
    public static int name_index
    {
        get => S.name_index;
        set => S.name_index = value;
    }

    [ScriptVisible]
    public static Dictionary<string, Dictionary<string, string>> dependData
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
        // Assigned before the file is read, so when Load gives no table an empty one stays in
        // place: lookups then return their own input, and the file is not tried again until
        // ClearData.
        m_dependData = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (TableFiles.Load(depend_n) is not { } table) return;
        foreach (var (key, value) in table)
        {
            if (key.Length == 0) continue;
            if (value is not JsonObject section) throw new InvalidDataException($"{depend_n}: the section \"{key}\" is not an object.");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // Strings are taken unquoted, other values as their JSON text: "a" gives a, 5 gives 5,
            // and null gives the empty text.
            foreach (var (name, text) in section)
                map[name] = text?.GetValueKind() == JsonValueKind.String ? text.GetValue<string>() : text?.ToJsonString() ?? "";
            m_dependData[key] = map;
        }
    }

    [ScriptVisible]
    public static bool IsExist(string key, string name) => dependData.TryGetValue(key, out var section) && section.ContainsKey(name);

    /// <summary>The section's text for the name, or the name itself.</summary>
    [ScriptVisible]
    public static string GetValue(string key, string name) =>
        dependData.TryGetValue(key, out var section) && section.TryGetValue(name, out var text) ? text : name;

    /// <summary>
    /// The name whose text in the section is <paramref name="name"/>, or the name itself. The
    /// reverse map is built from the first section asked for and reused after.
    /// </summary>
    [ScriptVisible]
    public static string GetOriginalValue(string key, string name)
    {
        if (m_origina is null)
        {
            var reverse = new Dictionary<string, string>(StringComparer.Ordinal);
            // An entry a → x_0 becomes x_0 → a, so asking for x_0 answers a. Two names sharing one
            // stored name could not be told apart, hence the exception; it leaves m_origina unset,
            // so the next call builds again.
            if (dependData.TryGetValue(key, out var section))
                foreach (var (own, stored) in section)
                    if (!reverse.TryAdd(stored, own))
                        throw new InvalidDataException($"{depend_n}: \"{reverse[stored]}\" and \"{own}\" are both stored as \"{stored}\".");
            m_origina = reverse;
        }
        return m_origina.TryGetValue(name, out var original) ? original : name;
    }

    /// <summary>Tool: 1 to n−1 characters drawn from all but the last of the name, then "_" and the running counter.</summary>
    public static string GetRandomName(string name)
    {
        var random = Keel.Engine.Engine.Current.Random;
        // For "abcd" this draws 1 to 3 characters from a, b and c, giving for instance "ba_0" and
        // then "c_1". The counter keeps names apart when the drawn letters repeat; ClearData does
        // not restart it.
        var count = random.Range(1, name.Length);
        var chars = new char[count];
        for (var i = 0; i < count; i++) chars[i] = name[random.Range(0, name.Length - 1)];
        return new string(chars) + "_" + name_index++;
    }

    public static void AddData(string key, string name1, string name2)
    {
        m_save_data ??= new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (!m_save_data.TryGetValue(key, out var section)) m_save_data[key] = section = new Dictionary<string, string>(StringComparer.Ordinal);
        section[name1] = name2;
    }

    /// <summary>
    /// Writes just what AddData collected, not the loaded table; with nothing collected, the result
    /// is an empty object.
    /// </summary>
    public static void Save()
    {
        var table = new JsonObject();
        if (m_save_data is not null)
            foreach (var (key, section) in m_save_data)
            {
                var node = new JsonObject();
                foreach (var (name, text) in section) node[name] = text;
                table[key] = node;
            }
        TableFiles.Save(table, depend_n);
    }

    /// <summary>
    /// Both lookup maps must go together, since the reverse one derives from the loaded table; the
    /// next lookup loads again.
    /// </summary>
    public static void ClearData()
    {
        m_dependData = null;
        m_origina = null;
        m_save_data = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
    }

    public static void Delete()
    {
        TableFiles.Delete(depend_n);
        ClearData();
    }
}
