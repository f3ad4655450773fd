using System.Text;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.DevServer.Web;

/// <summary>The services' side of the RSA exchange: request bodies deciphered with the service's private key, answers enciphered for the client.</summary>
internal sealed class DevServiceCipher : IDisposable
{
    private readonly object _lock = new();
    private readonly RsaBlockCipher _servicePrivate;
    private readonly RsaBlockCipher _clientPublic;

    public DevServiceCipher(DevelopmentSettings keys)
    {
        _servicePrivate = RsaBlockCipher.FromBase64Der(keys.ServicePrivateKey, isPrivate: true);
        _clientPublic = RsaBlockCipher.FromBase64Der(keys.ClientPublicKey, isPrivate: false);
    }

    public byte[] Decipher(byte[] body)
    {
        lock (_lock) return _servicePrivate.Decrypt(body);
    }

    /// <summary>The answer as the client reads it: Base64 text of RSA blocks.</summary>
    public string EncipherForClient(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        lock (_lock) return Convert.ToBase64String(_clientPublic.Encrypt(plain));
    }

    public void Dispose()
    {
        _servicePrivate.Dispose();
        _clientPublic.Dispose();
    }
}
