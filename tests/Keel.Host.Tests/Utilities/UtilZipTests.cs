/*
 * Checks how Util unpacks zip packages: where an entry may be written, how progress is counted,
 * and what remains on disk after a refused or damaged package. The Zip helper builds small
 * archives in a temporary folder. xUnit creates a new instance per test, so each test gets its own
 * folder, which Dispose deletes with everything unpacked into it.
 */
using System.IO.Compression;
using Keel.Host.Utilities;
using Keel.Pack.Packages;

namespace Keel.Host.Tests.Utilities;

public class UtilZipTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("keel-zip-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The target is null for a name that resolves outside the folder or is rooted.
    /// "lua/../../a.lua" goes down one level and up two, so it ends outside; a backslash counts as
    /// a separator too.
    /// </summary>
    [Theory]
    [InlineData("lua/a.lua", true)]
    [InlineData("lua/", true)]
    [InlineData("../a.lua", false)]
    [InlineData("lua/../../a.lua", false)]
    [InlineData("lua\\..\\..\\a.lua", false)]
    [InlineData("/etc/a.lua", false)]
    [InlineData("C:/a.lua", false)]
    public void Entry_names_that_leave_the_folder_have_no_target(string name, bool safe)
    {
        var target = Util.EntryTarget(Path.Combine(_root, "t") + "/", name);
        Assert.Equal(safe, target is not null);
        if (target is not null) Assert.StartsWith(Path.Combine(_root, "t"), target);
    }

    [Fact]
    public void UnpackFiles_counts_from_nowNum_and_refuses_a_climbing_package_whole()
    {
        var good = Zip("good.zip", "lua/", "lua/a.lua", "lua/b.lua", "c.txt");
        var seen = new List<object?>();
        Assert.True(Util.UnpackFiles(good, Path.Combine(_root, "out") + "/", 10, seen.Add));
        // Counting starts from the 10 passed in: three files give 11, 12 and 13, the folder entry
        // adds nothing, and the final total is reported once more.
        Assert.Equal([11, 12, 13, 13], seen.Cast<int>());
        Assert.True(File.Exists(Path.Combine(_root, "out", "lua", "b.lua")));
        Assert.Equal(3, Util.GetZipFilenum(good));

        var bad = Zip("bad.zip", "lua/a.lua", "../escaped.txt");
        Assert.False(Util.UnpackFiles(bad, Path.Combine(_root, "bad") + "/", 0, null));
        Assert.False(File.Exists(Path.Combine(_root, "escaped.txt")));
        // The valid entry comes first in the archive, yet it is not written either: the names are
        // checked before anything is unpacked.
        Assert.False(File.Exists(Path.Combine(_root, "bad", "lua", "a.lua")));
    }

    [Fact]
    public void UnpackFiles_checks_each_entry_and_leaves_no_damaged_file()
    {
        var path = Zip("damaged.zip", "lua/a.lua", "lua/b.lua");
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value is certain to change the byte. It lies in the entry's data, so
        // the archive still opens and the failure appears while b.lua is being unpacked, after
        // a.lua is complete.
        bytes[PackageDamage.DataOffset(bytes, "lua/b.lua", out _)] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        var target = Path.Combine(_root, "out") + "/";
        Assert.Throws<InvalidDataException>(() => Util.UnpackFiles(path, target, 0, null));
        Assert.True(File.Exists(target + "lua/a.lua"));
        Assert.False(File.Exists(target + "lua/b.lua"));
    }

    /// <summary>
    /// Writes each entry's own name as its content; a name ending in a slash becomes an empty
    /// folder entry. The writer is closed before the next entry because an archive being created
    /// allows one open entry at a time.
    /// </summary>
    private string Zip(string name, params string[] entries)
    {
        var path = Path.Combine(_root, name);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var entry in entries)
        {
            var created = archive.CreateEntry(entry);
            if (!entry.EndsWith('/')) using (var writer = new StreamWriter(created.Open())) writer.Write(entry);
        }
        return path;
    }
}
