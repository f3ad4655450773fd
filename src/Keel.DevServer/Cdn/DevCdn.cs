using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;

namespace Keel.DevServer.Cdn;

/// <summary>
/// The content delivery service for development: package files of a folder under "cdn/", with
/// open and closed byte ranges (206; 416 with the file's length for a range past its end), fault
/// switches by path prefix, and a log of every answer with the bytes it carried. An outage
/// (<see cref="RefuseConnections"/>) refuses every connection to the services' port, since the
/// web services and the CDN share it, as one host of a real deployment would.
/// </summary>
public sealed class DevCdn
{
    public const string Prefix = "cdn/";
    private const int Chunk = 64 << 10;

    private readonly string _root;
    private readonly object _lock = new();
    private readonly List<(string Path, DevCdnFault Fault, int[] Left)> _faults = new();
    private readonly ConcurrentQueue<DevCdnTransfer> _transfers = new();
    private long _refuseUntil;
    private int _refused;

    /// <param name="root">The folder whose files are served; "cdn/a/b.zip" is root/a/b.zip.</param>
    public DevCdn(string root) => _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;

    public string Root => _root;

    public IReadOnlyList<DevCdnTransfer> Transfers => _transfers.ToArray();

    /// <summary>Whether an outage is on: connections are closed as soon as they are accepted.</summary>
    public bool IsRefusing => Environment.TickCount64 < Interlocked.Read(ref _refuseUntil);

    /// <summary>Connections and requests refused by outages so far.</summary>
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>Starts an outage of <paramref name="duration"/> from now (zero ends one).</summary>
    public void RefuseConnections(TimeSpan duration) =>
        Interlocked.Exchange(ref _refuseUntil, Environment.TickCount64 + (long)duration.TotalMilliseconds);

    /// <summary>Counts a connection or request closed by an outage; true while one is on.</summary>
    public bool RefuseIfOut()
    {
        if (!IsRefusing) return false;
        Interlocked.Increment(ref _refused);
        return true;
    }

    /// <summary>Sets a fault from its command-line form "PATH=FAULT" (see <see cref="DevCdnFault.Parse"/>).</summary>
    public void ApplySwitch(string pathAndFault)
    {
        var equals = pathAndFault.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0) throw new FormatException($"\"{pathAndFault}\" is not PATH=FAULT (the path below cdn/, empty for every file).");
        SetFault(pathAndFault[..equals], DevCdnFault.Parse(pathAndFault[(equals + 1)..]));
    }

    /// <summary>Sets the fault of a path prefix below "cdn/" ("" for all), replacing an earlier one of that prefix.</summary>
    public void SetFault(string pathPrefix, DevCdnFault fault)
    {
        lock (_lock)
        {
            _faults.RemoveAll(f => f.Path == pathPrefix);
            _faults.Add((pathPrefix, fault, [fault.Times]));
        }
    }

    public void ClearFaults()
    {
        lock (_lock) _faults.Clear();
    }

    public void ClearTransfers() => _transfers.Clear();

    /// <summary>Answers a request whose path (without the leading "/") starts with "cdn/".</summary>
    public async Task ServeAsync(HttpContext context, string path)
    {
        var relative = path[Prefix.Length..];
        var file = Path.GetFullPath(Path.Combine(_root, relative));
        var response = context.Response;
        if (!file.StartsWith(_root, StringComparison.Ordinal) || !File.Exists(file))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            Record(relative, 404, 0, 0);
            return;
        }
        var fault = Take(relative);
        if (fault?.Kind == DevCdnFaultKind.ServerError)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            Record(relative, 503, 0, 0);
            return;
        }
        if (fault?.Kind == DevCdnFaultKind.Refuse)
        {
            RefuseConnections(fault.Duration);
            RefuseIfOut();
            context.Abort();
            Record(relative, 0, 0, 0);
            return;
        }
        var length = new FileInfo(file).Length;
        long start = 0, end = length - 1;
        response.Headers.AcceptRanges = "bytes";
        if (RangeHeaderValue.TryParse(context.Request.Headers.Range.ToString(), out var range) && range.Unit == "bytes" && range.Ranges.Count == 1)
        {
            var asked = range.Ranges.First();
            start = asked.From ?? Math.Max(0, length - (asked.To ?? 0));
            end = asked.From is null ? length - 1 : Math.Min(asked.To ?? length - 1, length - 1);
            if (start >= length || start > end)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                Record(relative, 416, start, 0);
                return;
            }
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {start}-{end}/{length}";
        }
        else
        {
            response.StatusCode = StatusCodes.Status200OK;
        }
        var count = end - start + 1;
        response.ContentLength = count;
        response.ContentType = "application/zip";
        var sent = await SendAsync(context, file, start, count, fault).ConfigureAwait(false);
        Record(relative, response.StatusCode, start, sent);
    }

    private async Task<long> SendAsync(HttpContext context, string file, long start, long count, DevCdnFault? fault)
    {
        var buffer = new byte[Chunk];
        long sent = 0;
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        stream.Position = start;
        try
        {
            while (sent < count)
            {
                var want = (int)Math.Min(buffer.Length, count - sent);
                if (fault is { Kind: DevCdnFaultKind.DropAfter } drop) want = (int)Math.Min(want, drop.Bytes - sent);
                if (fault is { Kind: DevCdnFaultKind.Slow } slow) want = Math.Min(want, Math.Max(1, slow.BytesPerSecond / 20));
                if (want <= 0)
                {
                    await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                    context.Abort();
                    return sent;
                }
                var read = await stream.ReadAsync(buffer.AsMemory(0, want), context.RequestAborted).ConfigureAwait(false);
                if (read == 0) break;
                if (fault is { Kind: DevCdnFaultKind.WrongBytes } wrong && wrong.Bytes >= sent && wrong.Bytes < sent + read)
                    buffer[wrong.Bytes - sent] ^= 0xFF;
                if (fault is { Kind: DevCdnFaultKind.Damaged } damaged && damaged.Bytes >= start + sent && damaged.Bytes < start + sent + read)
                    buffer[damaged.Bytes - start - sent] ^= 0xFF;
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted).ConfigureAwait(false);
                sent += read;
                if (fault is { Kind: DevCdnFaultKind.Slow } pace)
                    await Task.Delay(TimeSpan.FromSeconds((double)read / Math.Max(1, pace.BytesPerSecond)), context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away; what went out is what the log says.
        }
        return sent;
    }

    private DevCdnFault? Take(string relative)
    {
        lock (_lock)
        {
            foreach (var (prefix, fault, left) in _faults)
            {
                if (!relative.StartsWith(prefix, StringComparison.Ordinal) || left[0] <= 0) continue;
                left[0]--;
                return fault;
            }
            return null;
        }
    }

    private void Record(string path, int status, long start, long sent) => _transfers.Enqueue(new DevCdnTransfer(path, status, start, sent));
}
