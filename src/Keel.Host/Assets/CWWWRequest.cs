using Keel.Engine;
using Keel.Host.Web;

namespace Keel.Host.Assets;

/// <summary>
/// One finished or running request of the loader's web queue: a URL over HTTP(S), or a local
/// file addressed with "file://". The transfer runs off the main thread through the host's one
/// <see cref="WebTransport"/>, bounded by the session's <see cref="WebPolicy"/>; its outcome is
/// posted to the main-thread queue, so the fields change on the main thread only, in the frame
/// that sets <see cref="isDone"/>.
/// </summary>
[ScriptVisible]
public sealed class CWWWRequest
{
    private bool _done;

    private CWWWRequest(string url) => this.url = url;

    [ScriptVisible] public string url;
    [ScriptVisible] public byte[]? bytes;

    /// <summary>Empty when the transfer succeeded, else what went wrong.</summary>
    [ScriptVisible] public string error = "";

    [ScriptVisible] public bool isDone => _done;

    [ScriptVisible] public string text => bytes is null ? "" : System.Text.Encoding.UTF8.GetString(bytes);

    public static CWWWRequest Start(string url)
    {
        var request = new CWWWRequest(url);
        var queue = Keel.Engine.Engine.Current.MainThread;
        var policy = WebPolicy.Current;
        _ = Task.Run(() => request.RunAsync(queue, policy));
        return request;
    }

    private async Task RunAsync(MainThreadQueue queue, WebPolicy policy)
    {
        byte[]? got = null;
        var failure = "";
        try
        {
            got = url.StartsWith("file://", StringComparison.Ordinal)
                ? await ReadFileAsync(url["file://".Length..], policy).ConfigureAwait(false)
                : await FetchAsync(url, policy).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever broke the transfer, the request must end, with the reason for its callback.
            failure = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        queue.Post(() =>
        {
            bytes = got;
            error = failure;
            _done = true;
        });
    }

    private static async Task<byte[]> FetchAsync(string address, WebPolicy policy)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, address);
        using var connect = new CancellationTokenSource(policy.ConnectTimeout + policy.StallTimeout);
        using var answer = await WebTransport.SendAsync(message, policy.ConnectTimeout, connect.Token).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException("HTTP status " + (int)answer.StatusCode + " for " + address, null, answer.StatusCode);
        return await WebTransport.ReadAllAsync(answer, policy, CancellationToken.None).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadFileAsync(string path, WebPolicy policy)
    {
        if (new FileInfo(path).Length > policy.MaxAnswerBytes) throw new IOException($"The file {path} is larger than the {policy.MaxAnswerBytes} bytes a request may answer.");
        return await File.ReadAllBytesAsync(path).ConfigureAwait(false);
    }
}
