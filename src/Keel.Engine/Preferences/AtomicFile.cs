using System.Runtime.InteropServices;
using System.Text;

namespace Keel.Engine;

/// <summary>
/// Replaces a file so that readers, and a run after a crash, see either the old content or the
/// new, whole. The one way the engine and the host replace a stored file (preferences, the local
/// game data, the development keys).
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes a temporary file beside the target, forces it to disk, renames it over the target (a
    /// rename within one folder is atomic) and forces the folder to disk, so that after a power
    /// loss the name points at the whole new file rather than at nothing or at an empty one. A
    /// temporary file left by a crash is simply overwritten by the next write. With
    /// <paramref name="ownerOnly"/> the file is readable and writable by its owner only, from
    /// before the first byte is written.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null, bool ownerOnly = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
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
        SyncFolder(folder);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, as <see cref="Write"/> does.</summary>
    public static void WriteText(string path, string text, bool ownerOnly = false) =>
        Write(path, Utf8NoBom.GetBytes(text), ownerOnly: ownerOnly);

    /// <summary>Forces a folder's entries (a rename, a new file) to disk; Windows keeps them in its journal and needs nothing.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Open(folder, ReadOnlyDirectory);
        if (fd < 0) throw new IOException($"The folder \"{folder}\" cannot be opened to force it to disk (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (FSync(fd) != 0) throw new IOException($"The folder \"{folder}\" cannot be forced to disk (error {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // O_RDONLY | O_DIRECTORY on Linux; macOS has O_DIRECTORY at another bit.
    private static int ReadOnlyDirectory => OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
