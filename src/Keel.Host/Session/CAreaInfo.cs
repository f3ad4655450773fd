using System.Globalization;
using System.Text;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The table of server areas: read from the downloaded area file or the shipped one, filtered
/// for the kind of build (internal areas have negative keys), and compared after an update to
/// decide whether the area must be chosen again.
/// </summary>
[ScriptVisible]
public static class CAreaInfo
{
    private const string ResourcePath = "txt/area_info";
    private const string TypeKey = "type";

    private static readonly SessionSlot<AreaState> Slot = new();

    private static AreaState S => HostSession.Current.GetOrCreate(Slot, static () => new AreaState());

    /// <summary>Set when an update was announced; consumed by <see cref="isReload"/>.</summary>
    [ScriptVisible]
    public static bool reload
    {
        get => S.Reload;
        set => S.Reload = value;
    }

    [ScriptVisible]
    public static string localPath => GlobalPath.PATH_LUA + "area_info.txt";

    [ScriptVisible]
    public static OrderedDictionary<string, List<string>> areaData => S.Table ?? Build();

    /// <summary>The table as script table text: "{{'zone',},{'a','b',},}".</summary>
    [ScriptVisible]
    public static string areaInfo
    {
        get
        {
            var text = new StringBuilder("{");
            foreach (var (_, fields) in areaData)
            {
                text.Append('{');
                foreach (var item in fields) text.Append('\'').Append(item).Append("',");
                text.Append("},");
            }
            return text.Append('}').ToString();
        }
    }

    [ScriptVisible]
    public static bool IsExist(string key) => areaData.ContainsKey(key);

    [ScriptVisible]
    public static List<string>? GetValue(string key) => areaData.TryGetValue(key, out var fields) ? fields : null;

    /// <summary>The record of the chosen area (<see cref="GlobalPath.areaSelect"/> is its field 0), or null.</summary>
    [ScriptVisible]
    public static List<string>? SelectedArea()
    {
        var code = GlobalPath.areaSelect;
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var (key, fields) in areaData)
            if (key != TypeKey && fields.Count > 0 && fields[0] == code) return fields;
        return null;
    }

    /// <summary>Whether an announced update changed the table; the rebuilt table stays in use either way.</summary>
    [ScriptVisible]
    public static bool isReload()
    {
        if (!reload) return false;
        reload = false;
        var state = S;
        if (state.Table is null) return true;
        var old = state.Table;
        state.Table = null;
        var fresh = areaData;
        if (old.Count != fresh.Count) return true;
        foreach (var (key, fields) in old)
        {
            if (!fresh.TryGetValue(key, out var newFields)) return true;
            // A shorter new list counts as a change: a field that vanished differs.
            if (newFields.Count < fields.Count) return true;
            for (var i = 0; i < fields.Count; i++)
                if (fields[i] != newFields[i]) return true;
        }
        return false;
    }

    private static OrderedDictionary<string, List<string>> Build()
    {
        var table = new OrderedDictionary<string, List<string>>();
        // The table is kept before it is filled: a failure leaves it empty for the rest of the run.
        S.Table = table;
        string? text;
        if (File.Exists(localPath))
        {
            text = File.ReadAllText(localPath);
            if (text.Length == 0)
            {
                DB.LogError("Read Local File Fail. Path is: " + localPath);
                return table;
            }
        }
        else
        {
            text = HostBridges.LoadBuiltInText(ResourcePath);
            if (text is null)
            {
                DB.LogError("Load Path: " + ResourcePath + "fail.");
                return table;
            }
        }
        try
        {
            Fill(table, HostBridges.FillAreaTable(text));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException)
        {
            // Half a table would send the client to areas chosen from a broken list.
            table.Clear();
            DB.LogError("area table: " + e.Message);
        }
        return table;
    }

    private static void Fill(OrderedDictionary<string, List<string>> table, string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The area table is not a JSON object.");
        var internalBuild = GlobalPath.IsInternalNotSDK;
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var key = member.Name;
            if (key != TypeKey)
            {
                if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                    throw new InvalidDataException($"The area key \"{key}\" is not a number.");
                if (number < 0)
                {
                    if (!internalBuild) continue;
                    key = (-(long)number).ToString(CultureInfo.InvariantCulture);
                }
            }
            table.Add(key, ReadFields(member.Value, key));
        }
    }

    private static List<string> ReadFields(JsonElement array, string key)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"The area \"{key}\" is not a list.");
        var fields = new List<string>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new InvalidDataException($"The area \"{key}\" holds a value that is not a text.");
            fields.Add(item.GetString()!);
        }
        return fields;
    }
}
