namespace Keel.Engine;

/// <summary>Replaces a file so that readers, and a run after a crash, see either the old content or the new, whole.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a temporary file beside the target, forces it to disk, then renames it over the
    /// target (a rename within one folder is atomic). A temporary file left by a crash is simply
    /// overwritten by the next write.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }
}
