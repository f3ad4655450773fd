using Keel.Engine;

namespace Keel.Host.Web;

/// <summary>
/// One request of the platform's HTTP client: an address, a method and an optional raw body,
/// with a connect and an overall time-out. It can be sent again after it finished. The transfer
/// runs on the client's threads; the completion is posted to the main-thread queue of the engine
/// that sent it, so it runs in that engine's next frame. It goes through the host's one
/// <see cref="WebTransport"/>; the answer is bounded by the session's <see cref="WebPolicy"/>.
/// </summary>
public sealed class HTTPClientRequest
{
    private readonly Action<HTTPClientRequest, HTTPClientResponse?> _finished;
    private CancellationTokenSource? _abort;
    private int _attempt;
    private bool _disposed;

    public HTTPClientRequest(string url, HTTPMethods methodType, Action<HTTPClientRequest, HTTPClientResponse?> finished)
    {
        Url = url;
        MethodType = methodType;
        _finished = finished;
        Uri.TryCreate(url, UriKind.Absolute, out var uri);
        Uri = uri is { Scheme: "http" or "https" } ? uri : null;
        CurrentUri = Uri;
    }

    public string Url { get; }

    /// <summary>The address as requested; null when the text is not an absolute http or https address.</summary>
    public Uri? Uri { get; }

    /// <summary>The address that answered, after any redirect.</summary>
    public Uri? CurrentUri { get; private set; }

    public HTTPMethods MethodType { get; }

    public byte[]? RawData { get; set; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public HTTPRequestStates State { get; private set; } = HTTPRequestStates.Initial;

    public HTTPClientResponse? Response { get; private set; }

    /// <summary>Starts an attempt; the completion comes on the sending thread's engine queue.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var queue = Keel.Engine.Engine.Current.MainThread;
        _abort?.Cancel();
        _abort?.Dispose();
        _abort = new CancellationTokenSource();
        State = HTTPRequestStates.Processing;
        Response = null;
        var attempt = ++_attempt;
        _ = RunAsync(queue, WebPolicy.Current, attempt, _abort.Token);
    }

    /// <summary>Aborts the transfer; a completion still in flight is dropped.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (State == HTTPRequestStates.Processing) State = HTTPRequestStates.Aborted;
        _abort?.Cancel();
        _abort?.Dispose();
        _abort = null;
    }

    private async Task RunAsync(MainThreadQueue queue, WebPolicy policy, int attempt, CancellationToken abort)
    {
        var (state, response, answered) = await TransferAsync(policy, abort).ConfigureAwait(false);
        queue.Post(() => Complete(attempt, state, response, answered));
    }

    private void Complete(int attempt, HTTPRequestStates state, HTTPClientResponse? response, Uri? answered)
    {
        // A later attempt or a dispose overtook this one.
        if (_disposed || attempt != _attempt) return;
        State = state;
        Response = response;
        CurrentUri = answered;
        _finished(this, response);
    }

    private async Task<(HTTPRequestStates, HTTPClientResponse?, Uri?)> TransferAsync(WebPolicy policy, CancellationToken abort)
    {
        if (Uri is null) return (HTTPRequestStates.Error, null, null);
        using var overall = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, overall.Token);
        try
        {
            using var message = new HttpRequestMessage(MethodType == HTTPMethods.Post ? HttpMethod.Post : HttpMethod.Get, Uri);
            if (RawData is { } body) message.Content = new ByteArrayContent(body);
            using var answer = await WebTransport.SendAsync(message, ConnectTimeout, linked.Token).ConfigureAwait(false);
            var text = await WebTransport.ReadTextAsync(answer, policy, linked.Token).ConfigureAwait(false);
            return (HTTPRequestStates.Finished, new HTTPClientResponse((int)answer.StatusCode, text), answer.RequestMessage?.RequestUri ?? Uri);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return (HTTPRequestStates.Aborted, null, Uri);
        }
        catch (OperationCanceledException)
        {
            // The overall time-out, or an answer that stalled.
            return (HTTPRequestStates.TimedOut, null, Uri);
        }
        catch (HttpRequestException e) when (WebTransport.IsConnectTimeout(e))
        {
            return (HTTPRequestStates.ConnectionTimedOut, null, Uri);
        }
        catch (Exception)
        {
            // Whatever else broke the transfer, the attempt failed and must complete as such.
            return (HTTPRequestStates.Error, null, Uri);
        }
    }
}
