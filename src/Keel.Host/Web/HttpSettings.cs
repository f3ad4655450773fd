namespace Keel.Host.Web;

/// <summary>One client's request time-outs and script hook behind <see cref="CHTTPManager"/>.</summary>
public sealed class HttpSettings
{
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public TimeSpan OverallTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public Action<string, string>? ScriptEvent { get; set; }
}
