using System.Text;

namespace Keel.Engine;

/// <summary>
/// Replaces a file so that readers, and a run after a crash, see either the old content or the
/// new, whole. The one way the engine and the host replace a stored file (preferences, the local
/// game data, the development keys).
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes a temporary file beside the target, forces it to disk, then renames it over the
    /// target (a rename within one folder is atomic). A temporary file left by a crash is simply
    /// overwritten by the next write. With <paramref name="ownerOnly"/> the file is readable and
    /// writable by its owner only, from before the first byte is written.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null, bool ownerOnly = false)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, as <see cref="Write"/> does.</summary>
    public static void WriteText(string path, string text, bool ownerOnly = false) =>
        Write(path, Utf8NoBom.GetBytes(text), ownerOnly: ownerOnly);
}
