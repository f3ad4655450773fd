using System.Net;
using System.Net.Http.Headers;
using Keel.Engine;
using Keel.Host.Web;

namespace Keel.Host.Patch;

/// <summary>
/// One attempt of a package download: a GET from the file's current length through the host's
/// one <see cref="WebTransport"/>, the bytes written to the file as they arrive (at most
/// <see cref="MaxWrite"/> at a time, never held back), and the finished file's checksum taken
/// off the main thread. Progress counters are read by the main thread each frame; the completion
/// is posted to the main-thread queue of the engine that started the attempt.
/// </summary>
internal sealed class DownloadTransfer
{
    /// <summary>The most bytes held in memory before they reach the file: a killed client loses no more.</summary>
    internal const int MaxWrite = 64 << 10;

    private readonly CancellationTokenSource _abort = new();
    private readonly Action<DownloadTransfer> _finished;
    private long _received;
    private long _expected = -1;

    public DownloadTransfer(string url, string savePath, long position, int fragmentSize, bool checksum, Action<DownloadTransfer> finished)
    {
        Url = url;
        SavePath = savePath;
        Position = position;
        FragmentSize = Math.Clamp(fragmentSize, 1, MaxWrite);
        Checksum = checksum;
        _finished = finished;
    }

    public string Url { get; }

    public string SavePath { get; }

    /// <summary>Bytes of the file present before this attempt; 0 again when the service ignored the range.</summary>
    public long Position { get; private set; }

    /// <summary>Bytes written at a time: the caller's fragment size, at most <see cref="MaxWrite"/>.</summary>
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

    /// <summary>Starts the attempt after <paramref name="pause"/> (the wait of a retry; an abort ends it).</summary>
    public void Send(TimeSpan pause)
    {
        var queue = Keel.Engine.Engine.Current.MainThread;
        var policy = WebPolicy.Current;
        State = HTTPRequestStates.Processing;
        _ = Task.Run(async () =>
        {
            var (state, error) = await PauseThenTransferAsync(pause, policy, _abort.Token).ConfigureAwait(false);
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

    private async Task<(HTTPRequestStates, Exception?)> PauseThenTransferAsync(TimeSpan pause, WebPolicy policy, CancellationToken abort)
    {
        if (pause > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(pause, abort).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return (HTTPRequestStates.Aborted, null);
            }
        }
        return await TransferAsync(policy, abort).ConfigureAwait(false);
    }

    private async Task<(HTTPRequestStates, Exception?)> TransferAsync(WebPolicy policy, CancellationToken abort)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(abort);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            if (Position > 0) request.Headers.Range = new RangeHeaderValue(Position, null);
            stall.CancelAfter(policy.ConnectTimeout + policy.StallTimeout);
            using var answer = await WebTransport.SendAsync(request, policy.ConnectTimeout, stall.Token).ConfigureAwait(false);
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
            await CopyAsync(body, stall, policy.StallTimeout, abort).ConfigureAwait(false);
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

    /// <summary>
    /// Appends the body to the file as it arrives: every read (at most one fragment) is written
    /// at once, so nothing received waits in memory for a fragment to fill.
    /// </summary>
    private async Task CopyAsync(Stream body, CancellationTokenSource stall, TimeSpan stallTimeout, CancellationToken abort)
    {
        var folder = Path.GetDirectoryName(SavePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        await using var file = new FileStream(SavePath, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        var fragment = new byte[FragmentSize];
        while (true)
        {
            var read = await WebTransport.ReadAsync(body, fragment, stall, stallTimeout).ConfigureAwait(false);
            if (read == 0) return;
            // After an abort another attempt may own the file already: nothing more is written.
            abort.ThrowIfCancellationRequested();
            await file.WriteAsync(fragment.AsMemory(0, read), CancellationToken.None).ConfigureAwait(false);
            Interlocked.Add(ref _received, read);
        }
    }

    private void Finish()
    {
        StreamComplete = true;
        if (Checksum) Md5 = CMD5.GetInstance().GetMd5(SavePath);
    }
}
