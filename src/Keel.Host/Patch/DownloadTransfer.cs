using System.Net;
using System.Net.Http.Headers;
using Keel.Engine;
using Keel.Host.Web;

namespace Keel.Host.Patch;

/// <summary>
/// One attempt of a package download: a GET from the file's current length, each fragment
/// appended to the file as soon as it is full, and the finished file's checksum taken off the
/// main thread. Progress counters are read by the main thread each frame; the completion is
/// posted to the main-thread queue of the engine that started the attempt.
/// </summary>
internal sealed class DownloadTransfer
{
    /// <summary>A transfer that delivers nothing for this long has stalled and fails.</summary>
    internal static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private readonly Action<DownloadTransfer> _finished;
    private long _received;
    private long _expected = -1;

    public DownloadTransfer(string url, string savePath, long position, int fragmentSize, bool checksum, Action<DownloadTransfer> finished)
    {
        Url = url;
        SavePath = savePath;
        Position = position;
        FragmentSize = fragmentSize;
        Checksum = checksum;
        _finished = finished;
    }

    public string Url { get; }

    public string SavePath { get; }

    /// <summary>Bytes of the file present before this attempt; 0 again when the service ignored the range.</summary>
    public long Position { get; private set; }

    public int FragmentSize { get; }

    private bool Checksum { get; }

    public HTTPRequestStates State { get; private set; } = HTTPRequestStates.Initial;

    public Exception? Exception { get; private set; }

    /// <summary>The whole file is on disk (all bytes came, or the service said there were none left).</summary>
    public bool StreamComplete { get; private set; }

    /// <summary>The finished file's MD5 when asked for.</summary>
    public string? Md5 { get; private set; }

    public long Received => Interlocked.Read(ref _received);

    /// <summary>Bytes this attempt expects; below 0 while unknown.</summary>
    public long Expected => Interlocked.Read(ref _expected);

    public void Send()
    {
        var queue = Keel.Engine.Engine.Current.MainThread;
        State = HTTPRequestStates.Processing;
        _ = Task.Run(async () =>
        {
            var (state, error) = await TransferAsync(_abort.Token).ConfigureAwait(false);
            queue.Post(() =>
            {
                if (State == HTTPRequestStates.Aborted) return;
                State = state;
                Exception = error;
                _finished(this);
            });
        });
    }

    public void Dispose()
    {
        if (State == HTTPRequestStates.Processing) State = HTTPRequestStates.Aborted;
        _abort.Cancel();
    }

    private async Task<(HTTPRequestStates, Exception?)> TransferAsync(CancellationToken abort)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(abort);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            if (Position > 0) request.Headers.Range = new RangeHeaderValue(Position, null);
            stall.CancelAfter(StallTimeout);
            using var answer = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            switch (answer.StatusCode)
            {
                case HttpStatusCode.RequestedRangeNotSatisfiable when Position > 0:
                    // Nothing left to send: the file is complete (or too long), and the checksum decides which.
                    Finish();
                    return (HTTPRequestStates.Finished, null);
                case HttpStatusCode.PartialContent:
                    if (answer.Content.Headers.ContentRange?.From != Position)
                        return (HTTPRequestStates.Error, new IOException("The service answered another range than the one asked for."));
                    break;
                case HttpStatusCode.OK:
                    // The service ignored the range: the whole file comes again, so the part on disk goes.
                    if (Position > 0) File.WriteAllBytes(SavePath, []);
                    Position = 0;
                    break;
                default:
                    return (HTTPRequestStates.Error, new HttpRequestException("HTTP status " + (int)answer.StatusCode + " for " + Url));
            }
            var length = answer.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _expected, length);
            await using var body = await answer.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            await CopyAsync(body, stall, abort).ConfigureAwait(false);
            if (length >= 0 && Received != length)
                return (HTTPRequestStates.Error, new IOException($"The transfer ended after {Received} of {length} bytes."));
            Finish();
            return (HTTPRequestStates.Finished, null);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return (HTTPRequestStates.Aborted, null);
        }
        catch (OperationCanceledException e)
        {
            return (HTTPRequestStates.TimedOut, e);
        }
        catch (Exception e)
        {
            // Whatever broke the transfer, the attempt failed; what reached the file stays for the resume.
            return (HTTPRequestStates.Error, e);
        }
    }

    /// <summary>Appends the body to the file fragment by fragment, flushing each so that a killed process keeps it.</summary>
    private async Task CopyAsync(Stream body, CancellationTokenSource stall, CancellationToken abort)
    {
        var folder = Path.GetDirectoryName(SavePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        await using var file = new FileStream(SavePath, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        var fragment = new byte[FragmentSize];
        var filled = 0;
        try
        {
            while (true)
            {
                stall.CancelAfter(StallTimeout);
                var read = await body.ReadAsync(fragment.AsMemory(filled), stall.Token).ConfigureAwait(false);
                if (read == 0) break;
                filled += read;
                if (filled < fragment.Length) continue;
                var full = filled;
                filled = 0;
                await WriteAsync(file, fragment, full, abort).ConfigureAwait(false);
            }
        }
        finally
        {
            // What arrived before a dropped connection is kept, so the next attempt resumes after it.
            if (filled > 0 && !abort.IsCancellationRequested) await WriteAsync(file, fragment, filled, CancellationToken.None).ConfigureAwait(false);
        }
    }

    private async Task WriteAsync(FileStream file, byte[] fragment, int count, CancellationToken abort)
    {
        await file.WriteAsync(fragment.AsMemory(0, count), abort).ConfigureAwait(false);
        await file.FlushAsync(abort).ConfigureAwait(false);
        Interlocked.Add(ref _received, count);
    }

    private void Finish()
    {
        StreamComplete = true;
        if (Checksum) Md5 = CMD5.GetInstance().GetMd5(SavePath);
    }
}
