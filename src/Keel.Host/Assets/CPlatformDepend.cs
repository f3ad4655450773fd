using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Assets;

/// <summary>Per-bundle status numbers: a bundle listed with 0 or more takes the language suffix, any other ".ab".</summary>
[ScriptVisible]
public static class CPlatformDepend
{
    public const string platform_n = "platform.txt";

    private static readonly SessionSlot<PlatformDependTable> Slot = new();

    private static PlatformDependTable S => HostSession.Current.GetOrCreate(Slot, static () => new PlatformDependTable());

    public static Dictionary<string, int>? m_dependData
    {
        get => S.m_dependData;
        set => S.m_dependData = value;
    }

    [ScriptVisible]
    public static Dictionary<string, int> dependData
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
        m_dependData = new Dictionary<string, int>(StringComparer.Ordinal);
        if (TableFiles.Load(platform_n) is not { } table) return;
        foreach (var (key, value) in table)
        {
            if (key.Length == 0) continue;
            if (value?.GetValueKind() != JsonValueKind.Number || !value.AsValue().TryGetValue<int>(out var status))
                throw new InvalidDataException($"{platform_n}: the status of \"{key}\" is not a whole number.");
            m_dependData[key] = status;
        }
    }

    [ScriptVisible]
    public static bool IsExist(string key) => dependData.ContainsKey(key);

    /// <summary>The status of the bundle, or -1 when it is not listed.</summary>
    [ScriptVisible]
    public static int GetValue(string key) => dependData.TryGetValue(key, out var status) ? status : -1;

    /// <summary>Tool: sets one status in the tool's table file, keeping what it held.</summary>
    public static void Save(string key, int status)
    {
        var path = TableFiles.ToolPath(platform_n);
        JsonObject table;
        try
        {
            table = File.Exists(path) ? TableFiles.Parse(File.ReadAllText(path), platform_n) : new JsonObject();
        }
        catch (InvalidDataException)
        {
            table = new JsonObject();
        }
        table[key] = status;
        TableFiles.Save(table, platform_n);
    }

    public static void Delete() => TableFiles.Delete(platform_n);

    /// <summary>Forgets the loaded table, so the next use reads it again.</summary>
    public static void ClearData() => m_dependData = null;
}
