using System.IO.Compression;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Utilities;

public static partial class Util
{
    private const int CopyBlock = 2048;

    /// <summary>
    /// Unpacks a zip into dir in one call, counting files from nowNum. A package with an entry
    /// that would land outside dir is refused before anything is written.
    /// </summary>
    [ScriptVisible]
    public static bool UnpackFiles(string file, string dir, int nowNum, EVENT_ELEMENT? Callback)
    {
        if (!File.Exists(file))
        {
            Callback?.Invoke(1);
            return false;
        }
        try
        {
            var total = GetZipFilenum(file);
            Directory.CreateDirectory(dir);
            using var archive = ZipFile.OpenRead(file);
            if (FindUnsafeEntry(archive, dir) is { } refused)
            {
                DB.LogError("UnpackFiles refused " + file + ": the entry \"" + refused + "\" leaves the target folder.");
                return false;
            }
            var buffer = new byte[CopyBlock];
            foreach (var entry in archive.Entries)
            {
                var target = EntryTarget(dir, entry.FullName)!;
                var folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                    GlobalPath.SkipICloud();
                }
                if (IsFolderEntry(entry)) continue;
                WriteEntryChecked(entry, target, buffer);
                if (Callback is null) continue;
                nowNum++;
                if (nowNum != total) Callback(nowNum);
            }
            Callback?.Invoke(nowNum);
            return true;
        }
        catch (Exception e)
        {
            DB.LogError("UnpackFiles exception:" + e);
            throw;
        }
    }

    /// <summary>The number of file entries of a zip; 0 when the file does not exist.</summary>
    [ScriptVisible]
    public static int GetZipFilenum(string file)
    {
        if (!File.Exists(file)) return 0;
        try
        {
            using var archive = ZipFile.OpenRead(file);
            var count = 0;
            foreach (var entry in archive.Entries)
                if (!IsFolderEntry(entry)) count++;
            return count;
        }
        catch (Exception e)
        {
            DB.LogError("GetZipFilenum exception:" + e);
            throw;
        }
    }

    /// <summary>Writes a zip of everything below directory, keeping empty folders as entries.</summary>
    [ScriptVisible]
    public static void PackFiles(string filename, string directory)
    {
        var root = Path.GetFullPath(directory);
        using var archive = ZipFile.Open(filename, ZipArchiveMode.Create);
        foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories))
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
                archive.CreateEntry(RelativeName(root, folder) + "/");
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            archive.CreateEntryFromFile(path, RelativeName(root, path), CompressionLevel.Optimal);
    }

    /// <summary>Deletes the files of target_dir and every subfolder whose path does not contain ignore; with bDelSelf the folder too.</summary>
    [ScriptVisible]
    public static void DeleteDirectory(string target_dir, bool bDelSelf, string? ignore)
    {
        foreach (var file in Directory.GetFiles(target_dir))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var folder in Directory.GetDirectories(target_dir))
            if (ignore is null || !folder.Contains(ignore, StringComparison.Ordinal))
                DeleteDirectory(folder, true, null);
        if (bDelSelf) Directory.Delete(target_dir, false);
    }

    /// <summary>Creates the folder of a file path; a path without any "." is taken for a mistake.</summary>
    [ScriptVisible]
    public static void ensureDir(string filepath)
    {
        if (!filepath.Contains('.', StringComparison.Ordinal))
        {
            DB.LogError("failed, filepath should be c:/aaa/bbb.txt, but no extension found.");
            return;
        }
        var slash = filepath.LastIndexOf('/');
        if (slash > 0 && !Directory.Exists(filepath[..slash])) Directory.CreateDirectory(filepath[..slash]);
    }

    /// <summary>Where an entry lands under root, or null when its name is absolute or climbs out of root.</summary>
    internal static string? EntryTarget(string root, string entryName)
    {
        var name = entryName.Replace('\\', '/');
        if (name.Length == 0 || name[0] == '/' || name.Contains(':', StringComparison.Ordinal)) return null;
        foreach (var segment in name.Split('/'))
            if (segment == "..") return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var target = Path.GetFullPath(Path.Combine(fullRoot, name));
        return target.StartsWith(fullRoot, StringComparison.Ordinal) ? target : null;
    }

    /// <summary>The first entry name of the archive that would land outside root, or null when all are safe.</summary>
    internal static string? FindUnsafeEntry(ZipArchive archive, string root)
    {
        foreach (var entry in archive.Entries)
            if (EntryTarget(root, entry.FullName) is null) return entry.FullName;
        return null;
    }

    internal static bool IsFolderEntry(ZipArchiveEntry entry) => entry.Name.Length == 0;

    /// <summary>
    /// Writes an entry's content to path, checking its CRC-32 and length as the bytes pass. A
    /// mismatch deletes what was written and raises <see cref="InvalidDataException"/>, so a
    /// damaged entry never stays on disk looking whole.
    /// </summary>
    internal static void WriteEntryChecked(ZipArchiveEntry entry, string path, byte[] buffer)
    {
        var crc = Crc32.Start;
        long length = 0;
        try
        {
            using var input = entry.Open();
            using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                crc = Crc32.Append(crc, buffer.AsSpan(0, read));
                length += read;
                output.Write(buffer, 0, read);
            }
            crc = Crc32.Finish(crc);
            if (crc != entry.Crc32 || length != entry.Length)
                throw new InvalidDataException($"the entry {entry.FullName} is damaged (CRC {crc:x8}, {length} bytes; the package says {entry.Crc32:x8}, {entry.Length} bytes)");
        }
        catch
        {
            File.Delete(path);
            throw;
        }
    }

    private static string RelativeName(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
