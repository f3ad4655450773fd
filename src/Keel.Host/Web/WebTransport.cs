using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keel.Host.Web;

/// <summary>
/// The one HTTP client of the host, shared by web-service requests, package downloads and the
/// loader's requests: one pool of connections for the process. Nothing about it varies per
/// request except what travels with the request, so clients with different policies share it:
/// the connect time-out rides on the request message and is applied when a connection is made.
/// </summary>
public static class WebTransport
{
    private const int ReadChunk = 16 << 10;

    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("Keel.ConnectTimeout");

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectCallback = ConnectAsync,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Every caller bounds its own transfer (answer time-out, stall time-out, abort).
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends <paramref name="message"/>; a connection it needs must be made within <paramref name="connectTimeout"/>.</summary>
    public static Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, TimeSpan connectTimeout, CancellationToken token)
    {
        message.Options.Set(ConnectTimeoutKey, connectTimeout);
        return Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
    }

    /// <summary>Whether a failed send failed for want of a connection within its time-out.</summary>
    public static bool IsConnectTimeout(HttpRequestException e) => e.InnerException is TimeoutException;

    /// <summary>
    /// Reads from <paramref name="body"/>; fails with <see cref="OperationCanceledException"/> when
    /// nothing arrives within the stall time-out (<paramref name="stall"/> is re-armed per read).
    /// </summary>
    public static ValueTask<int> ReadAsync(Stream body, Memory<byte> buffer, CancellationTokenSource stall, TimeSpan stallTimeout)
    {
        stall.CancelAfter(stallTimeout);
        return body.ReadAsync(buffer, stall.Token);
    }

    /// <summary>The whole answer body, bounded by the policy's size and stall time-out.</summary>
    public static async Task<byte[]> ReadAllAsync(HttpResponseMessage answer, WebPolicy policy, CancellationToken token)
    {
        var limit = policy.MaxAnswerBytes;
        if (answer.Content.Headers.ContentLength is { } declared && declared > limit) throw TooLong(answer, limit);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(token);
        await using var body = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[ReadChunk];
        while (true)
        {
            var read = await ReadAsync(body, chunk, stall, policy.StallTimeout).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > limit) throw TooLong(answer, limit);
            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>The answer body as text in its declared character set (UTF-8 when none or an unknown one is declared).</summary>
    public static async Task<string> ReadTextAsync(HttpResponseMessage answer, WebPolicy policy, CancellationToken token)
    {
        var bytes = await ReadAllAsync(answer, policy, token).ConfigureAwait(false);
        var encoding = Encoding.UTF8;
        if (answer.Content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown character set is read as UTF-8, as the services send.
            }
        }
        var preamble = encoding.Preamble;
        var skip = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private static InvalidDataException TooLong(HttpResponseMessage answer, long limit) =>
        new($"The answer of {answer.RequestMessage?.RequestUri} is longer than the {limit} bytes an answer may have.");

    /// <summary>Connects within the time-out of the request that asked for the connection.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var value) ? value : System.Threading.Timeout.InfiniteTimeSpan;
        using var timer = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, timer.Token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, linked.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"No connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {limit.TotalSeconds} s.");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
