using System.ComponentModel;
using System.Diagnostics;

namespace Keel.Engine;

/// <summary>Opening addresses with the desktop's opener.</summary>
public sealed partial class EngineApplication
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>The program that opens an address; it gets the address as its only argument.</summary>
    public string UrlOpener { get; set; } = "xdg-open";

    /// <summary>
    /// Hands a web or mail address to the desktop's opener. The address goes as one argument of
    /// a directly started program, never through a shell, and only http, https and mailto
    /// addresses pass: anything else (files, custom handlers, option-like text) is refused.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Error($"OpenURL refused \"{url}\": only http, https and mailto addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(UrlOpener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Error($"OpenURL could not start \"{UrlOpener}\": {e.Message}");
            return false;
        }
    }

    internal static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (Array.IndexOf(AllowedSchemes, parsed.Scheme) < 0) return false;
        // A web address needs a host, a mail address a recipient's domain.
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
