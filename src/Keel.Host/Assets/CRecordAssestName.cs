/*
 * Keeps lists of asset names by category in the session's slot, so each session has its own.
 * GetData reads the JSON file once into m_dependData; Collection builds the working map
 * m_save_data from it on first use, and GetValue and AddData go through that map. Added names stay
 * in memory, and ClearData drops both maps so that the next use reads the file again.
 */
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>Packing tool only: asset names by category, filed by their prefix.</summary>
[ScriptVisible]
public static class CRecordAssestName
{
    public const string file_name = "tb_subpackage";

    private static readonly SessionSlot<RecordedNameTables> Slot = new();

    private static RecordedNameTables S => HostSession.Current.GetOrCreate(Slot, static () => new RecordedNameTables());

    public static Dictionary<string, List<string>>? m_dependData
    {
        get => S.m_dependData;
        set => S.m_dependData = value;
    }
    public static Dictionary<string, List<string>>? m_save_data
    {
        get => S.m_save_data;
        set => S.m_save_data = value;
    }

    private static string FilePath => GlobalPath.PATH_DATA + "/Editor/ArtSource/Text/" + file_name + ".txt";

    /// <summary>The categories read from the tool's file, or null when it is missing.</summary>
    public static Dictionary<string, List<string>>? GetData()
    {
        if (m_dependData is not null) return m_dependData;
        // A missing file is not remembered here, so a later call looks for it again.
        if (!File.Exists(FilePath)) return null;
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (key, value) in TableFiles.Parse(File.ReadAllText(FilePath), file_name))
        {
            // An empty key or a value that is not an array is skipped, while text that is not a
            // JSON object makes Parse throw before anything is cached.
            if (key.Length == 0 || value is not JsonArray list) continue;
            var names = new List<string>();
            foreach (var item in list)
                if (item?.ToString() is { } text) names.Add(text);
            map[key] = names;
        }
        return m_dependData = map;
    }

    /// <summary>The name if the category lists it, else null.</summary>
    public static string? GetValue(string key, string name) =>
        Collection().TryGetValue(key, out var names) && names.Contains(name) ? name : null;

    /// <summary>Files the name under the category its prefix gives; <paramref name="key"/> is not used.</summary>
    public static void AddData(string key, string name1)
    {
        var collection = Collection();
        var category = CategoryOf(name1);
        if (!collection.TryGetValue(category, out var names)) collection[category] = names = new List<string>();
        if (!names.Contains(name1)) names.Add(name1);
    }

    /// <summary>
    /// Prefixes match by exact case: "part_arm" gives "ava", but "UI_main" gives "other".
    /// </summary>
    public static string CategoryOf(string name) => name switch
    {
        _ when name.StartsWith("sce_", StringComparison.Ordinal) => "sce",
        _ when name.StartsWith("ava_", StringComparison.Ordinal) || name.StartsWith("part_", StringComparison.Ordinal) => "ava",
        _ when name.StartsWith("efx_", StringComparison.Ordinal) => "efx",
        _ when name.StartsWith("texture_", StringComparison.Ordinal) => "texture",
        _ when name.StartsWith("ui_", StringComparison.Ordinal) => "ui",
        _ when name.StartsWith("wav_", StringComparison.Ordinal) => "wav",
        _ => "other",
    };

    public static void ClearData()
    {
        m_dependData = null;
        m_save_data = null;
    }

    public static void Delete()
    {
    }

    /// <summary>
    /// Only the outer dictionary is copied. A name added to a category from the file also shows in
    /// m_dependData, because both maps hold the same list; a new category appears in m_save_data
    /// alone. Without a file the map starts empty and stays in use until ClearData.
    /// </summary>
    private static Dictionary<string, List<string>> Collection() =>
        m_save_data ??= GetData() is { } read ? new Dictionary<string, List<string>>(read, StringComparer.Ordinal) : new Dictionary<string, List<string>>(StringComparer.Ordinal);
}
