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

    /// <summary>Reads the file, or generates both pairs and writes it (readable by the owner only) when it is absent or incomplete.</summary>
    public static DevelopmentSettings LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var existing = JsonSerializer.Deserialize<DevelopmentSettings>(File.ReadAllText(path));
            if (existing is { IsComplete: true }) return existing;
        }
        var created = Generate();
        Keel.Engine.AtomicFile.WriteText(path, JsonSerializer.Serialize(created, new JsonSerializerOptions { WriteIndented = true }), ownerOnly: true);
        return created;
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
