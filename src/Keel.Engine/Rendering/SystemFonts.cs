using System.Diagnostics;

namespace Keel.Engine;

/// <summary>Finds a font on this machine that covers both Latin and Chinese text.</summary>
public static class SystemFonts
{
    /// <summary>What to tell the user when <see cref="FindCjkFontFile"/> finds nothing.</summary>
    public const string InstallHint = "No CJK font found; Chinese text will not show. On Debian: apt-get install -y --no-install-recommends fonts-wqy-microhei";

    // Fonts known to cover basic Latin as well as CJK (some fallback fonts lack Latin).
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    ];

    private static readonly string[] KnownNames = ["wqy-microhei", "wqy-zenhei", "NotoSansCJK"];

    /// <summary>The path of a CJK font file, or null when there is none.</summary>
    public static string? FindCjkFontFile()
    {
        foreach (var path in KnownFiles)
            if (File.Exists(path)) return path;
        foreach (var path in ListChineseFonts())
            foreach (var name in KnownNames)
                if (Path.GetFileName(path).Contains(name, StringComparison.OrdinalIgnoreCase) && File.Exists(path)) return path;
        return null;
    }

    /// <summary>
    /// The first face of the CJK font as .ttf bytes, or null (with a warning in the log) when
    /// there is no usable font.
    /// </summary>
    public static byte[]? LoadCjkFace()
    {
        var path = FindCjkFontFile();
        if (path is null)
        {
            Log.Warning(InstallHint);
            return null;
        }
        try
        {
            return TrueTypeCollection.ExtractFace(File.ReadAllBytes(path), 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
        {
            Log.Warning($"The CJK font {path} cannot be read ({e.Message}). {InstallHint}");
            return null;
        }
    }

    private static List<string> ListChineseFonts()
    {
        var paths = new List<string>();
        try
        {
            var start = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(":lang=zh");
            start.ArgumentList.Add("file");
            using var process = Process.Start(start);
            if (process is null) return paths;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                var end = line.IndexOf(':');
                if (end > 0) paths.Add(line[..end]);
            }
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig tools installed: only the known paths count.
        }
        return paths;
    }
}
