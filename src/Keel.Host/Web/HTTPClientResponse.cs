namespace Keel.Host.Web;

/// <summary>An answer as received: its HTTP status and its body as text.</summary>
public sealed record HTTPClientResponse(int StatusCode, string DataAsText);
