/*
 * Runs small zips through the unpack manager and checks the files, the callbacks and the logged
 * errors. Zip builds a package whose files contain their own names, Unpack queues it with
 * callbacks that record completions and progress, and the tests step frames until the manager is
 * idle, since the work is spread over frames. Refused, missing and damaged packages are also
 * tried, to see that they bring no completion and install nothing.
 */
using System.IO.Compression;
using Keel.Host.Patch;
using Keel.Pack.Packages;

namespace Keel.Host.Tests.Patch;

public sealed class CUnpackManagerTests : HostStateTest
{
    private readonly List<string> _done = new();
    private readonly List<float> _progress = new();

    /// <summary>
    /// The trailing slash is needed: the tests append entry names directly.
    /// </summary>
    private string Target => Path.Combine(Root, "out") + "/";

    private string Zip(string name, params string[] entries)
    {
        Directory.CreateDirectory(Persistent);
        var path = Path.Combine(Persistent, name);
        // Disposed on return, which writes the zip's central directory; the caller gets the path
        // of a finished file.
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var entry in entries)
        {
            var created = archive.CreateEntry(entry);
            // A name ending in a slash is a folder entry and gets no content.
            if (!entry.EndsWith('/')) using (var writer = new StreamWriter(created.Open())) writer.Write("new " + entry);
        }
        return path;
    }

    private void Unpack(string path, bool overwrite = true, bool deleteZip = true) =>
        CUnpackManager.GetInstance().UnpackZip(path, Target, d => _done.Add(Path.GetFileName(((CUnpackManager.Data)d!).filePath)), true, deleteZip, overwrite,
            p => _progress.Add((float)p!));

    private void StepUntilIdle()
    {
        // The cap of 100 frames turns a job that does not end into a failed assertion instead of a
        // hang.
        for (var i = 0; i < 100 && CUnpackManager.GetInstance().IsUnpacking; i++) Game.Step(1f / 60);
    }

    [Fact]
    public void One_file_per_frame_with_progress_before_each_and_the_package_deleted_after()
    {
        var package = Zip("a.zip", "lua/", "lua/a.lua", "lua/b.lua");
        Unpack(package);
        var frames = 0;
        while (CUnpackManager.GetInstance().IsUnpacking && frames < 100)
        {
            Game.Step(1f / 60);
            frames++;
        }
        // Two files count, the folder entry does not: 0 of 2, then 1 of 2, each reported before
        // its file is written.
        Assert.Equal([0f, 0.5f], _progress);
        Assert.Equal(["a.zip"], _done);
        Assert.Equal("new lua/b.lua", File.ReadAllText(Target + "lua/b.lua"));
        Assert.False(File.Exists(package));
        Assert.InRange(frames, 2, 5);
    }

    [Fact]
    public void Without_overwrite_existing_files_stay_and_are_counted()
    {
        Directory.CreateDirectory(Target + "lua");
        File.WriteAllText(Target + "lua/a.lua", "old");
        var package = Zip("a.zip", "lua/a.lua", "lua/b.lua");
        Unpack(package, overwrite: false, deleteZip: false);
        StepUntilIdle();
        Assert.Equal("old", File.ReadAllText(Target + "lua/a.lua"));
        // The skipped a.lua still counts as one of two, so the progress is the same as with
        // overwriting.
        Assert.Equal([0f, 0.5f], _progress);
        Assert.True(File.Exists(package));
    }

    [Fact]
    public void A_refused_package_fails_alone_and_the_queued_job_still_runs()
    {
        EnableDebugLog();
        var evil = Zip("evil.zip", "lua/x.lua", "../../escaped.txt");
        var good = Zip("good.zip", "lua/g.lua");
        Unpack(evil);
        Unpack(good);
        StepUntilIdle();
        StepUntilIdle();
        Assert.Equal(["good.zip"], _done);
        // x.lua has an ordinary path and comes first, but one entry that climbs out of the target
        // refuses the whole package, so not even x.lua is written.
        Assert.False(File.Exists(Target + "lua/x.lua"));
        Assert.False(File.Exists(Path.Combine(Root, "escaped.txt")));
        Assert.Contains(LogLines, l => l.Text.Contains("UnpackZip refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_package_is_reported_without_a_completion()
    {
        EnableDebugLog();
        Unpack(Path.Combine(Persistent, "none.zip"));
        // No frame has been stepped: a missing file is rejected inside the call.
        Assert.False(CUnpackManager.GetInstance().IsUnpacking);
        Assert.Empty(_done);
        Assert.Contains(LogLines, l => l.Text.StartsWith("Can not find the unpack file in path: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_damaged_entry_fails_the_package_before_its_completion_and_installs_none_of_it(CompressionLevel level)
    {
        Directory.CreateDirectory(Target + "lua");
        File.WriteAllText(Target + "lua/a.lua", "old");
        Directory.CreateDirectory(Persistent);
        var package = Path.Combine(Persistent, "bad.zip");
        using (var archive = ZipFile.Open(package, ZipArchiveMode.Create))
            foreach (var name in new[] { "lua/a.lua", "lua/b.lua", "lua/c.lua" })
                using (var writer = new StreamWriter(archive.CreateEntry(name, level).Open()))
                    writer.Write(string.Concat(Enumerable.Repeat("return '" + name + "' -- filler to deflate\n", 40)));
        var bytes = File.ReadAllBytes(package);
        // The index is evaluated from left to right, so DataOffset has set size before size / 2 is
        // added; the flipped byte lies in the middle of b.lua's data.
        bytes[PackageDamage.DataOffset(bytes, "lua/b.lua", out var size) + size / 2] ^= 0x5A;
        File.WriteAllBytes(package, bytes);
        var failed = new List<string>();
        CUnpackManager.GetInstance().UnpackZip(package, Target, d => _done.Add("done"), failed.Add);
        StepUntilIdle();
        Assert.Empty(_done);
        Assert.Contains("lua/b.lua", Assert.Single(failed));
        // The entry before the damaged one is not put in place either: the package is all or nothing.
        Assert.Equal("old", File.ReadAllText(Target + "lua/a.lua"));
        // Neither b.lua, c.lua nor a temporary file is left in the folder.
        Assert.Equal(["a.lua"], Directory.GetFiles(Target + "lua").Select(Path.GetFileName));
        // Kept, the package would be trusted by the next start and fail the same way.
        Assert.False(File.Exists(package));
    }

    [Fact]
    public void A_missing_package_calls_the_failure_callback_at_once()
    {
        var failed = new List<string>();
        CUnpackManager.GetInstance().UnpackZip(Path.Combine(Persistent, "none.zip"), Target, d => _done.Add("done"), failed.Add);
        Assert.Equal(["Can not find the unpack file in path: " + Path.Combine(Persistent, "none.zip")], failed);
        Assert.Empty(_done);
    }
}
