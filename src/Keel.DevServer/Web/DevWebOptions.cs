using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.DevServer.Web;

/// <summary>How to start the development web services.</summary>
public sealed class DevWebOptions
{
    /// <summary>The folder of answers (see content/dev-services/README.md).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The key pairs: the services decipher with the service's private half and encipher for the client's public half.</summary>
    public required DevelopmentSettings Keys { get; init; }

    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The host name that the redirect fault sends clients to; it must reach these services on another name.</summary>
    public string ForeignHost { get; init; } = "localhost";

    /// <summary>Texts replaced in every answer, besides "{base}" (the services' base address, ending with "/").</summary>
    public IReadOnlyDictionary<string, string> Tokens { get; init; } = new Dictionary<string, string>();
}
