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

    public static BuildSettings Parse(string json) =>
        JsonSerializer.Deserialize<BuildSettings>(json, Options) ?? throw new InvalidDataException("The build settings are not a JSON object.");

    /// <summary>
    /// Reads the settings file (defaults when it is absent). With embedded services, RSA keys the
    /// file leaves empty come from the development settings, generated on first run.
    /// </summary>
    public static BuildSettings Load(string path)
    {
        BuildSettings settings;
        try
        {
            settings = File.Exists(path) ? Parse(File.ReadAllText(path)) : new BuildSettings();
        }
        catch (JsonException e)
        {
            // The message names the position only; the text may hold keys.
            throw new InvalidDataException($"The build settings file {path} is not valid JSON (line {e.LineNumber}).");
        }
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

    private static bool IsLowerHex(string text)
    {
        foreach (var c in text)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
