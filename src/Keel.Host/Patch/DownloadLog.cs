using System.Globalization;

namespace Keel.Host.Patch;

/// <summary>The download manager's lines for a reader: which package, how big, how long, and what happens after a failure.</summary>
internal static class DownloadLog
{
    public static string Fetched(string url, string savePath, TimeSpan took) =>
        string.Create(CultureInfo.InvariantCulture, $"Fetched {Name(url)}: {new FileInfo(savePath).Length} bytes in {took.TotalSeconds:0.00} s.");

    public static string Retrying(string url, string why, long kept, int triesAfter) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Fetching {Name(url)} failed: {why.TrimEnd('.')}. Trying again from byte {kept} ({triesAfter} more {(triesAfter == 1 ? "try" : "tries")} after this one).");

    public static string GivenUp(string url, string why) =>
        $"Fetching {Name(url)} failed: {why.TrimEnd('.')}, and no tries are left. The download is given up and the step that asked for it is told.";

    /// <summary>The file name of a package address, or the address itself when it has none.</summary>
    private static string Name(string url)
    {
        var name = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Path.GetFileName(uri.AbsolutePath) : "";
        return name.Length > 0 ? name : url;
    }
}
