namespace Keel.DevServer.Web;

/// <summary>
/// A request as the services received it: method, host name, path (without the leading "/"),
/// query text (with its "?"), raw body, whether the body was RSA-enciphered, and the parameters
/// read from the query and the body.
/// </summary>
public sealed record DevReceivedRequest(
    string Method,
    string Host,
    string Path,
    string Query,
    byte[] Body,
    bool Enciphered,
    IReadOnlyDictionary<string, string> Parameters);
