/*
 * Checks the packages command's option that damages one entry of a built archive. The test runs
 * the real command on the repository's content, compares archive entries with their source files,
 * then compares the archive's checksum with the one in the generated answer. Together these show
 * damage that a check of the whole download cannot notice.
 */
using System.IO.Compression;
using System.Text.Json;
using Keel.Host.Web;

namespace Keel.Pack.Tests.Packages;

public sealed class PackageDamageTests : IDisposable
{
    private readonly PackFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_packages_command_serves_one_entry_damaged_under_a_matching_checksum()
    {
        var content = Path.Combine(PackFolder.RepositoryRoot(), "content");
        var output = Path.Combine(_folder.Root, "dev-services");
        // The option's value is the archive's name, a colon, and the path of the entry inside it.
        Assert.Equal(0, Program.Main(["packages", "--content", content, "--out", output, "--damage-entry", "huoqu11.zip:lua/patch/p11.lua"]));

        var zip = Path.Combine(output, "cdn", "keel", "huoqu11.zip");
        using (var archive = ZipFile.OpenRead(zip))
        {
            // Stays null when inflating fails. Null also differs from the source bytes, so both
            // outcomes of the damage satisfy the assertion below.
            byte[]? read = null;
            try
            {
                read = ReadAll(archive.GetEntry("lua/patch/p11.lua")!);
            }
            catch (InvalidDataException)
            {
                // A flipped byte in deflated data may not even inflate.
            }
            Assert.NotEqual(File.ReadAllBytes(Path.Combine(content, "packages", "huoqu11", "lua", "patch", "p11.lua")), read);
            // A neighbouring entry must be intact, which shows that the damage is confined to the
            // one named.
            Assert.Equal(File.ReadAllBytes(Path.Combine(content, "packages", "huoqu11", "lua", "patch", "version.lua")), ReadAll(archive.GetEntry("lua/patch/version.lua")!));
        }
        using var answer = JsonDocument.Parse(File.ReadAllText(Path.Combine(output, "gapis", "init.json")));
        var item = answer.RootElement.GetProperty("huoqu").GetProperty("items").EnumerateArray().Single(i => i.GetProperty("banben").GetString() == "11");
        // The announced checksum is that of the damaged archive, so it must have been taken after
        // the damage was done.
        Assert.Equal(CMD5.GetInstance().GetMd5(zip), item.GetProperty("fmd5").GetString());
        // Without a colon and an entry path the value is unusable, and the command answers with
        // exit code 2.
        Assert.Equal(2, Program.Main(["packages", "--content", content, "--out", output, "--damage-entry", "huoqu11.zip"]));
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
