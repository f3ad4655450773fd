using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keel.Host.Session;

/// <summary>
/// Secrets shared by the client and the embedded development services, made on first run: the
/// service's RSA pair (the client enciphers requests with its public half) and the client's RSA
/// pair (the service enciphers answers with its public half). Keys are Base64 DER: X.509 for
/// public halves, PKCS#8 for private ones.
/// </summary>
public sealed class DevelopmentSettings
{
    public const int KeySizeBits = 2048;

    [JsonPropertyName("servicePublicKey")]
    public string ServicePublicKey { get; set; } = "";

    [JsonPropertyName("servicePrivateKey")]
    public string ServicePrivateKey { get; set; } = "";

    [JsonPropertyName("clientPublicKey")]
    public string ClientPublicKey { get; set; } = "";

    [JsonPropertyName("clientPrivateKey")]
    public string ClientPrivateKey { get; set; } = "";

    private bool IsComplete =>
        ServicePublicKey.Length > 0 && ServicePrivateKey.Length > 0 && ClientPublicKey.Length > 0 && ClientPrivateKey.Length > 0;

    /// <summary>
    /// Reads the file, or generates both pairs and writes it (readable by the owner only) when it
    /// is absent. A damaged or incomplete file is moved aside first, with a warning: whatever kept
    /// the old keys no longer matches.
    /// </summary>
    public static DevelopmentSettings LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var existing = Read(path, out var why);
            if (existing is { IsComplete: true }) return existing;
            var aside = Keel.Engine.BrokenFile.MoveAside(path);
            Keel.Engine.Log.Warning($"The development settings file {path} {why ?? "lacks some of its keys"}; it was moved to {aside} and new development keys "
                + "were made. The development keys changed: services and clients that hold the old ones must take the new file.");
        }
        var created = Generate();
        // Clients and services started together must agree on one pair: the first file put in place wins.
        var fresh = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".new";
        Keel.Engine.AtomicFile.WriteText(fresh, JsonSerializer.Serialize(created, new JsonSerializerOptions { WriteIndented = true }), ownerOnly: true);
        try
        {
            File.Move(fresh, path, overwrite: false);
            return created;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(fresh);
            return Read(path, out _) is { IsComplete: true } winner ? winner : created;
        }
    }

    private static DevelopmentSettings? Read(string path, out string? why)
    {
        why = null;
        try
        {
            return JsonSerializer.Deserialize<DevelopmentSettings>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            // Positions only: the text holds private keys.
            why = $"is not valid (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}{(e.Path is { Length: > 1 } key ? ", at " + key : "")})";
            return null;
        }
    }

    private static DevelopmentSettings Generate()
    {
        using var service = RSA.Create(KeySizeBits);
        using var client = RSA.Create(KeySizeBits);
        return new DevelopmentSettings
        {
            ServicePublicKey = Convert.ToBase64String(service.ExportSubjectPublicKeyInfo()),
            ServicePrivateKey = Convert.ToBase64String(service.ExportPkcs8PrivateKey()),
            ClientPublicKey = Convert.ToBase64String(client.ExportSubjectPublicKeyInfo()),
            ClientPrivateKey = Convert.ToBase64String(client.ExportPkcs8PrivateKey()),
        };
    }
}
