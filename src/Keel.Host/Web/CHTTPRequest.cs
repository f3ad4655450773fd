using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Web;

/// <summary>
/// Carries one web request on the "Main Camera" object: sends it, sends it again after a failed
/// attempt while retries are left, drops answers that come from a host other than the area's
/// services, delivers the answer text and destroys itself when done.
/// </summary>
public sealed class CHTTPRequest : Component
{
    public string? m_url;
    public string? m_event;
    public EVENT_ELEMENT? m_callback;
    public HTTPClientRequest? m_request;
    public int m_loopTime;

    /// <summary>A host trusted besides the area's services: the area race asks areas whose links are not set yet.</summary>
    internal string? AcceptedHost { get; set; }

    public void SetInfo(string? strEvent, EVENT_ELEMENT? callback, int loopTime)
    {
        m_event = strEvent;
        m_callback = callback;
        m_loopTime = loopTime;
    }

    public HTTPClientRequest GetRequest(string url, HTTPMethods methods, TimeSpan connect, TimeSpan timeout)
    {
        m_url = url;
        DB.Log("获取请求对象===============" + url);
        m_request = new HTTPClientRequest(url, methods, RequestFinished) { ConnectTimeout = connect, Timeout = timeout };
        return m_request;
    }

    public void Send() => m_request?.Send();

    public void RequestFinished(HTTPClientRequest requ, HTTPClientResponse? resp)
    {
        var url = m_url ?? requ.Url;
        if (!CheckValid(requ.CurrentUri?.Host ?? ""))
        {
            CCollectInfo.SendCollectInfo(url, "Inconsistent URL");
            DB.LogError("Inconsistent URL: " + url);
            Dispose();
            return;
        }
        if (requ.State == HTTPRequestStates.Finished)
        {
            if (resp is { StatusCode: >= 400 } failed) DB.LogWarning(RequestLog.Answered(url, failed.StatusCode));
            var text = resp?.DataAsText ?? "";
            var callback = m_callback;
            var scriptEvent = m_event;
            // Cleared before the calls: a callback that throws must not leave the request to be delivered again.
            Dispose();
            try
            {
                callback?.Invoke(text);
            }
            catch (Exception e)
            {
                ScriptFaults.Report("the answer callback of " + url, e);
            }
            if (scriptEvent is not null) CHTTPManager.ScriptEvent?.Invoke(scriptEvent, text);
            return;
        }
        var state = requ.State.ToString();
        CCollectInfo.SendCollectInfo(url, state);
        DB.Log("http request fail. state: " + state + ", m_loopTime: " + m_loopTime + ", url: " + url);
        if (m_loopTime-- > 0)
        {
            DB.LogWarning(RequestLog.Retrying(url, state, m_loopTime));
            requ.Send();
        }
        else
        {
            DB.LogError(RequestLog.GivenUp(url, state));
            Dispose();
        }
    }

    /// <summary>
    /// Whether the answering host is one of the area's services. The host must equal the host of
    /// a service link: a mere substring would let "a.com" pass for "data.com".
    /// </summary>
    public bool CheckValid(string host) =>
        GlobalPath.IsInternalNotSDK || (AcceptedHost is not null && string.Equals(host, AcceptedHost, StringComparison.OrdinalIgnoreCase)) || IsHostOf(host, GlobalPath.m_api) || IsHostOf(host, GlobalPath.m_data) || IsHostOf(host, GlobalPath.m_cdn);

    public void Dispose()
    {
        m_loopTime = 0;
        m_url = null;
        m_event = null;
        m_callback = null;
        m_request?.Dispose();
        m_request = null;
        DestroyImmediate(this);
    }

    protected override void OnDestroy()
    {
        // Destroyed with its object (a return to login): the transfer stops and nobody is called.
        m_request?.Dispose();
        m_request = null;
        m_callback = null;
    }

    private static bool IsHostOf(string host, string link) =>
        host.Length > 0 && Uri.TryCreate(link, UriKind.Absolute, out var uri) && string.Equals(uri.Host, host, StringComparison.OrdinalIgnoreCase);
}
