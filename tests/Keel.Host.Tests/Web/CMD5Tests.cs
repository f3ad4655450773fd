/*
 * Tests the MD5 digest that CMD5 computes for a file on disk, using known digests, the md5sum
 * command as an independent reference, and a missing file. Files go into a temporary folder that
 * Dispose removes after each test. The large-file test needs md5sum on the machine.
 */
using System.Diagnostics;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

public sealed class CMD5Tests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-md5-").FullName;

    /// <summary>
    /// File.WriteAllText writes UTF-8 without a byte order mark, so the digests cover the bytes of
    /// the text alone. The empty text stands for an empty file.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Known_texts_give_their_standard_digests(string text, string digest)
    {
        var path = Path.Combine(_folder, "file.txt");
        File.WriteAllText(path, text);
        Assert.Equal(digest, CMD5.GetInstance().GetMd5(path));
    }

    [Fact]
    public void A_file_larger_than_one_read_matches_md5sum()
    {
        var path = Path.Combine(_folder, "big.bin");
        // Three mebibytes plus 17 bytes, 3,145,745 in all, leave an uneven tail after any
        // power-of-two read size above 16. The fixed seed below keeps the content the same on each
        // run.
        var bytes = new byte[3 * (1 << 20) + 17];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        using var md5sum = Process.Start(new ProcessStartInfo("md5sum", [path]) { RedirectStandardOutput = true })!;
        // md5sum prints the digest, then the file name. Its output is read to the end before
        // waiting, so a full pipe cannot block the process.
        var expected = md5sum.StandardOutput.ReadToEnd().Split(' ')[0];
        md5sum.WaitForExit();
        Assert.Equal(expected, CMD5.GetInstance().GetMd5(path));
    }

    [Fact]
    public void A_missing_file_fails_with_the_md5_message()
    {
        var error = Assert.Throws<InvalidOperationException>(() => CMD5.GetInstance().GetMd5(Path.Combine(_folder, "absent.zip")));
        Assert.StartsWith("md5file() fail, error:", error.Message, StringComparison.Ordinal);
        // The original exception is kept inside, so a caller can still tell a missing file from
        // other failures.
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
