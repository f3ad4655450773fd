using Keel.Engine;

namespace Keel.Host.Assets;

/// <summary>
/// One finished or running request of the loader's web queue: a URL over HTTP(S), or a local
/// file addressed with "file://". The transfer runs off the main thread; the fields are read
/// on the main thread once <see cref="isDone"/> is set.
/// </summary>
[ScriptVisible]
public sealed class CWWWRequest
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private volatile bool _done;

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
        _ = request.Run();
        return request;
    }

    private async Task Run()
    {
        try
        {
            bytes = url.StartsWith("file://", StringComparison.Ordinal)
                ? await File.ReadAllBytesAsync(url["file://".Length..]).ConfigureAwait(false)
                : await Http.GetByteArrayAsync(url).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException or TaskCanceledException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            error = e.Message;
        }
        _done = true;
    }
}
