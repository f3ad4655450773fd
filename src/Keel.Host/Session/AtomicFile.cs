using System.Text;

namespace Keel.Host.Session;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the text goes to a temporary file beside it, is flushed to the disk, and is renamed over the
/// old file (a rename within one folder is atomic), and the folder is flushed after the rename.
/// </summary>
internal static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), ownerOnly);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        // The rename itself reaches the disk only with its folder.
        if (!string.IsNullOrEmpty(folder)) Keel.Engine.AtomicFile.SyncFolder(folder);
    }
}
