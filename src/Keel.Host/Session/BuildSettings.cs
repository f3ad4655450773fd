using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keel.Host.Session;

/// <summary>
/// What differs per build or deployment, read from the build settings file at start. Keys absent
/// from the file keep the defaults below. The key settings are secrets: nothing here is ever
/// written to a log, and this type deliberately has no member-printing <c>ToString</c>.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The development script key; the packing tool uses the same one unless a build sets another.</summary>
    public const string DevelopmentScriptKey = "KeelDevScriptKey2026ab";

    /// <summary>The development payment key (32 lowercase hexadecimal characters).</summary>
    public const string DevelopmentPayKey = "6b65656c2d6465762d7061792d6b6579";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    [JsonPropertyName("platform")]
    public PLATFORM Platform { get; set; } = PLATFORM.PLAT_AND;

    [JsonPropertyName("packageType")]
    public PACKAGE_TYPE PackageType { get; set; } = PACKAGE_TYPE.AND;

    [JsonPropertyName("bigVer")]
    public int BigVer { get; set; } = 1;

    [JsonPropertyName("isLuaEncrypted")]
    public bool IsLuaEncrypted { get; set; }

    [JsonPropertyName("luaCipherKey")]
    public string LuaCipherKey { get; set; } = DevelopmentScriptKey;

    [JsonPropertyName("payKey")]
    public string PayKey { get; set; } = DevelopmentPayKey;

    /// <summary>The web service's public key: Base64 of an X.509 SubjectPublicKeyInfo.</summary>
    [JsonPropertyName("rsaServicePublicKey")]
    public string RsaServicePublicKey { get; set; } = "";

    /// <summary>The client's private key: Base64 of a PKCS#8 PrivateKeyInfo.</summary>
    [JsonPropertyName("rsaClientPrivateKey")]
    public string RsaClientPrivateKey { get; set; } = "";

    [JsonPropertyName("frameLimit")]
    public int FrameLimit { get; set; } = 60;

    [JsonPropertyName("updateFlag")]
    public bool UpdateFlag { get; set; } = true;

    /// <summary>Which SDK variant to make: "desktop", "default", "ios" or "android"; empty chooses by platform.</summary>
    [JsonPropertyName("sdk")]
    public string Sdk { get; set; } = "";

    /// <summary>The account the desktop SDK logs in with.</summary>
    [JsonPropertyName("devAccount")]
    public string DevAccount { get; set; } = "dev001";

    /// <summary>The sample game plays by itself (its bot loop) instead of waiting for a player.</summary>
    [JsonPropertyName("botLoop")]
    public bool BotLoop { get; set; }

    /// <summary>The desktop SDK's report log, a file name in the persistent folder.</summary>
    [JsonPropertyName("sdkReportLog")]
    public string SdkReportLog { get; set; } = "sdk_reports.log";

    /// <summary>Whether the client runs the embedded development services (and takes their keys).</summary>
    [JsonPropertyName("embeddedServices")]
    public bool EmbeddedServices { get; set; } = true;

    /// <summary>The development settings file, relative to the build settings file's folder.</summary>
    [JsonPropertyName("developmentSettings")]
    public string DevelopmentSettingsFile { get; set; } = "dev.settings.json";

    /// <summary>The SDK variant in effect: the setting, or the platform's own when it is empty.</summary>
    public string SdkVariant => Sdk.Length > 0
        ? Sdk.ToLowerInvariant()
        : Platform switch
        {
            PLATFORM.PLAT_WIN => "desktop",
            PLATFORM.PLAT_IOS => "ios",
            _ => "android",
        };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The settings of a JSON text; source names the text in messages ("The build settings file …").</summary>
    public static BuildSettings Parse(string json, string source = "The build settings")
    {
        if (json.AsSpan().Trim().IsEmpty) throw new SettingsFileException(source + " is empty.");
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsFileException($"{source} must hold one JSON object, not {Describe(document.RootElement.ValueKind)}.");
        }
        catch (JsonException e)
        {
            // Positions only: the text may hold keys.
            throw new SettingsFileException($"{source} is not valid JSON: it breaks off or holds a stray character at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}.");
        }
        BuildSettings settings;
        try
        {
            settings = JsonSerializer.Deserialize<BuildSettings>(json, Options)!;
        }
        catch (JsonException e)
        {
            var key = KeyOf(e.Path);
            throw new SettingsFileException($"{source}: the key \"{key}\" {Expectation(key)}.");
        }
        if (!Enum.IsDefined(settings.Platform)) throw new SettingsFileException($"{source}: the key \"platform\" {Expectation("platform")}.");
        if (!Enum.IsDefined(settings.PackageType)) throw new SettingsFileException($"{source}: the key \"packageType\" {Expectation("packageType")}.");
        return settings;
    }

    /// <summary>
    /// Reads the settings file (defaults when it is absent). With embedded services, RSA keys the
    /// file leaves empty come from the development settings, generated on first run.
    /// </summary>
    public static BuildSettings Load(string path)
    {
        var settings = File.Exists(path) ? Parse(File.ReadAllText(path), "The build settings file " + path) : new BuildSettings();
        if (settings.EmbeddedServices && (settings.RsaServicePublicKey.Length == 0 || settings.RsaClientPrivateKey.Length == 0))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            var development = DevelopmentSettings.LoadOrCreate(Path.Combine(folder, settings.DevelopmentSettingsFile));
            if (settings.RsaServicePublicKey.Length == 0) settings.RsaServicePublicKey = development.ServicePublicKey;
            if (settings.RsaClientPrivateKey.Length == 0) settings.RsaClientPrivateKey = development.ClientPrivateKey;
        }
        return settings;
    }

    /// <summary>The names of key settings whose shape is wrong; values are never part of the answer.</summary>
    public List<string> FindMalformedKeys()
    {
        var wrong = new List<string>();
        if (LuaCipherKey.Length != 22) wrong.Add("luaCipherKey");
        if (PayKey.Length != 32 || !IsLowerHex(PayKey)) wrong.Add("payKey");
        return wrong;
    }

    /// <summary>"platform" of the path "$.platform" (or "$['platform']").</summary>
    private static string KeyOf(string? path)
    {
        var key = path ?? "";
        if (key.StartsWith("$.", StringComparison.Ordinal)) key = key[2..];
        else if (key.StartsWith("$['", StringComparison.Ordinal) && key.EndsWith("']", StringComparison.Ordinal)) key = key[3..^2];
        return key.Length == 0 ? "(top level)" : key;
    }

    /// <summary>What the key's value must be, from the type of its setting.</summary>
    private static string Expectation(string key)
    {
        foreach (var property in typeof(BuildSettings).GetProperties())
        {
            var name = property.GetCustomAttributes(typeof(JsonPropertyNameAttribute), false) is [JsonPropertyNameAttribute attribute] ? attribute.Name : property.Name;
            if (!string.Equals(name, key, StringComparison.OrdinalIgnoreCase)) continue;
            var type = property.PropertyType;
            if (type.IsEnum)
            {
                var names = Enum.GetNames(type);
                var numbers = Array.ConvertAll((int[])Enum.GetValuesAsUnderlyingType(type), n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return "must be one of " + string.Join(", ", names) + " (or their numbers " + string.Join(", ", numbers) + ")";
            }
            if (type == typeof(int)) return "must be a whole number";
            if (type == typeof(bool)) return "must be true or false";
            return "must be a text in quotes";
        }
        return "has a value of the wrong kind";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    private static bool IsLowerHex(string text)
    {
        foreach (var c in text)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
