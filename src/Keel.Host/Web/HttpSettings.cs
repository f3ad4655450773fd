namespace Keel.Host.Web;

/// <summary>One client's script hook behind <see cref="CHTTPManager"/>; its time-outs are the session's <see cref="WebPolicy"/>.</summary>
public sealed class HttpSettings
{
    public Action<string, string>? ScriptEvent { get; set; }
}
