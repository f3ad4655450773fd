using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The client's small persistent key/value store: the shipped table from the built-in resources
/// and the local table in the persistent folder. Every change rewrites the local file, atomically,
/// so that a crash during a save keeps the previous store.
/// </summary>
[ScriptVisible]
public sealed class GameData
{
    [ScriptVisible] public static readonly string key_bigVersion = "bigVersion";
    [ScriptVisible] public static readonly string key_miniVersion = "miniVersion";
    [ScriptVisible] public static readonly string key_auditVersion = "auditVersion";
    [ScriptVisible] public static readonly string key_bundleVersionCode = "bundleVersionCode";
    [ScriptVisible] public static readonly string key_packgeType = "packgeType";
    [ScriptVisible] public static readonly string key_platformMacro = "platformMacro";
    [ScriptVisible] public static readonly string key_firstPublish = "firstPublish";
    [ScriptVisible] public static readonly string key_d_language = "default_language";
    [ScriptVisible] public static readonly string key_language = "language";
    [ScriptVisible] public static readonly string key_useLanguage = "useLanguage";
    [ScriptVisible] public static readonly string key_package = "package";
    [ScriptVisible] public static readonly string key_package_key = "packageFinish";
    [ScriptVisible] public static readonly string key_debug_language = "debug_language";
    public static readonly string key_tmpMiniVersion = "tmpMiniVersion";
    public static readonly string key_zipHuoQuPath = "zipHuoQuPath";
    public static readonly string key_local_debug = "local_debug";
    public static readonly string key_huoqu_debug = "huoqu_debug";
    public static readonly string key_local_debug_view = "local_debug_view";
    public static readonly string key_open_gm = "gm";
    public static readonly string key_loadingTTNames = "loadingTTNames";
    public static readonly string key_installation = "installation";
    public static readonly string key_unpack = "unpack";

    private static readonly SessionSlot<GameData> Instance = new();

    private readonly string _localPath;
    private OrderedDictionary<string, string?>? m_gameData;
    private OrderedDictionary<string, string?>? m_sourceData;

    /// <summary>A store over this local file and shipped text (null when the resource is missing), loaded at once.</summary>
    internal GameData(string localPath, string? shippedText)
    {
        _localPath = localPath;
        Init(shippedText);
    }

    [ScriptVisible]
    public static GameData GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new GameData(GlobalPath.PATH_LOCAL_DATA_GAME, HostBridges.LoadBuiltInText(GlobalPath.PATH_RESOURCE_DATA_GAME)));

    /// <summary>Forgets the session's store so that the next use loads it again, as a restarted client would.</summary>
    internal static void ForgetInstance() => HostSession.Current.Clear(Instance);

    /// <summary>The local table.</summary>
    public OrderedDictionary<string, string?>? Data => m_gameData;

    private void Init(string? shippedText)
    {
        if (shippedText is null) DB.LogError("Load Path: " + GlobalPath.PATH_RESOURCE_DATA_GAME + "fail.");
        else m_sourceData = Decode(shippedText);

        if (File.Exists(_localPath))
        {
            var text = File.ReadAllText(_localPath);
            if (text.Length == 0) DB.LogError("Read Local File Fail. Path is: " + _localPath);
            else m_gameData = Decode(text);
            return;
        }
        m_gameData = m_sourceData;
        WriteFile();
    }

    [ScriptVisible]
    public string? GetLocalValue(string key) => Lookup(m_gameData, key);

    [ScriptVisible]
    public string? GetSourceValue(string key) => Lookup(m_sourceData, key);

    [ScriptVisible]
    public void Save(string key, object? obj)
    {
        Table()[key] = TextOf(obj);
        WriteFile();
    }

    [ScriptVisible]
    public void Delete(string key)
    {
        m_gameData?.Remove(key);
        WriteFile();
    }

    [ScriptVisible]
    public string? GetMiniVersion() =>
        GetLocalValue(key_miniVersion + GlobalPath.Language) ?? GetLocalValue(key_miniVersion);

    [ScriptVisible]
    public void SetMiniVersion(int version) => Save(key_miniVersion + GlobalPath.Language, version);

    [ScriptVisible]
    public string? GetTmpMiniVersion() => GetLocalValue(key_tmpMiniVersion + GlobalPath.Language);

    [ScriptVisible]
    public void SetTmpMiniVersin(int version) => Save(key_tmpMiniVersion + GlobalPath.Language, version);

    [ScriptVisible]
    public void DeleteTmpMiniVersion() => Delete(key_tmpMiniVersion + GlobalPath.Language);

    /// <summary>The sub-package number: 1 when none is stored.</summary>
    [ScriptVisible]
    public int GetPackage()
    {
        var value = GetLocalValue(key_package);
        return string.IsNullOrEmpty(value) ? 1 : int.Parse(value, CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the shipped table the local one. From then on both names mean one table until the next start.</summary>
    public void UpdateData()
    {
        m_gameData = m_sourceData;
        WriteFile();
    }

    private OrderedDictionary<string, string?> Table()
    {
        // A store whose tables could not be read starts an empty local table on the first change.
        if (m_gameData is null) m_gameData = new OrderedDictionary<string, string?>();
        return m_gameData;
    }

    private static string? Lookup(OrderedDictionary<string, string?>? table, string key) =>
        table is not null && table.TryGetValue(key, out var value) ? value : null;

    private void WriteFile()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            if (m_gameData is not null)
                foreach (var (key, value) in m_gameData)
                    writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        AtomicFile.Write(_localPath, buffer.WrittenSpan);
    }

    /// <summary>A JSON object as a table of texts: strings as they are, numbers in shortest form, booleans as "True"/"False".</summary>
    internal static OrderedDictionary<string, string?> Decode(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The game data is not a JSON object.");
        var table = new OrderedDictionary<string, string?>();
        foreach (var member in document.RootElement.EnumerateObject())
            table[member.Name] = TextOf(member.Value);
        return table;
    }

    private static string? TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.TryGetInt64(out var whole)
            ? whole.ToString(CultureInfo.InvariantCulture)
            : value.GetDouble().ToString(CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => null,
        _ => value.GetRawText(),
    };

    private static string? TextOf(object? value) => value switch
    {
        null => null,
        string text => text,
        bool flag => flag ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };
}
