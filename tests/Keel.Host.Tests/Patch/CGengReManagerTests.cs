/*
 * Serves three small incremental packages, makes the middle one fail, and follows the update to
 * its alert and through the retry. The constructor resets the shared singletons, builds the zips
 * and puts their addresses, sizes, checksums and versions into one GameInfo; the test starts the
 * update with it and steps until the alert or the finish callback. Installed versions, unpacked
 * files and the CDN's transfer list together show which packages were fetched and applied.
 */
using System.Globalization;
using System.IO.Compression;
using Keel.DevServer.Cdn;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Tests.Web;
using Keel.Host.Web;

namespace Keel.Host.Tests.Patch;

/// <summary>The incremental packages 10, 11 and 12 when one of them cannot be had: where the update stops, and its retry.</summary>
public sealed class CGengReManagerTests : WebTest
{
    /// <summary>
    /// Listed out of order: the test expects 10, 11, 12, so the update has to sort by version
    /// itself.
    /// </summary>
    private static readonly int[] Versions = [12, 10, 11];
    private readonly List<UpdateFailure> _failures = new();
    private readonly GameInfo _info;
    private bool _finished;

    public CGengReManagerTests(DevServicesFixture fixture) : base(fixture)
    {
        Services.Cdn.ClearFaults();
        Services.Cdn.ClearTransfers();
        BuiltIn["txt/data_game"] = """{ "bigVersion": "1" }""";
        GameData.ForgetInstance();
        CLoginManager.RemoveInstance();
        CLoadSlider.RemoveInstance();
        CGengReManager.RemoveInstance();
        // Keeps the number of attempts low, so that the server error soon becomes an alert.
        GlobalPath.frameLimit = 1;
        GlobalPath.Language = "cn";
        var items = new List<object?>();
        foreach (var version in Versions)
        {
            var name = $"g{version}.zip";
            var served = Path.Combine(Fixture.ContentRoot, "cdn", "keel", name);
            Directory.CreateDirectory(Path.GetDirectoryName(served)!);
            File.Delete(served);
            using (var archive = ZipFile.Open(served, ZipArchiveMode.Create))
            {
                // Each package has a file of its own and a version.lua that all three share: the
                // first tells whether a package was unpacked, the second which was unpacked last.
                foreach (var (entry, text) in new[] { ($"lua/patch/p{version}.lua", "return true\n"), ("lua/patch/version.lua", $"return {version}\n") })
                    using (var writer = new StreamWriter(archive.CreateEntry(entry).Open()))
                        writer.Write(text);
            }
            items.Add(new Dictionary<string, object?>
            {
                ["furl"] = Base + "cdn/keel/" + name,
                ["fsize"] = new FileInfo(served).Length.ToString(CultureInfo.InvariantCulture),
                ["fmd5"] = CMD5.GetInstance().GetMd5(served),
                ["banben"] = version.ToString(CultureInfo.InvariantCulture),
            });
        }
        _info = new GameInfo(new Dictionary<string, object?> { ["flg"] = "1", ["items"] = items }, new Dictionary<string, object?> { ["bv"] = "1" }, null, "keel");
    }

    private string Patch(string file) => GlobalPath.ASSET_ROOT + "lua/patch/" + file;

    [Fact]
    public void A_given_up_middle_package_applies_the_one_before_it_fetches_nothing_after_it_and_the_retry_goes_on_from_it()
    {
        Services.Cdn.SetFault("keel/g11.zip", DevCdnFault.ServerError);
        CUpdateManager.GetInstance().BigVerCheck(_info, () => _finished = true, _failures.Add);
        StepUntil(() => CLoginManager.GetInstance().AlertText is not null);

        Assert.Equal(CUpdateManager.NetworkAlert, CLoginManager.GetInstance().AlertText);
        Assert.Equal("incremental packages download", Assert.Single(_failures).Step);
        Assert.False(_finished);
        var data = GameData.GetInstance();
        // Package 10 came before the failure and stays installed; no temporary version remains
        // although the update stopped halfway.
        Assert.Equal("10", data.GetMiniVersion());
        Assert.Null(data.GetTmpMiniVersion());
        Assert.Equal("return 10\n", File.ReadAllText(Patch("version.lua")));
        Assert.False(File.Exists(Patch("p11.lua")));
        Assert.DoesNotContain(Services.Cdn.Transfers, t => t.Path == "keel/g12.zip");

        Services.Cdn.ClearFaults();
        // From here the list holds the retry's transfers only, which is how the test sees that 10
        // is not fetched again.
        Services.Cdn.ClearTransfers();
        CLoginManager.GetInstance().PressAlertButton();
        StepUntil(() => _finished);
        Assert.Equal("12", data.GetMiniVersion());
        Assert.Null(data.GetTmpMiniVersion());
        // Package 12 is unpacked after 11, so its version.lua is the one that remains.
        Assert.Equal("return 12\n", File.ReadAllText(Patch("version.lua")));
        Assert.True(File.Exists(Patch("p11.lua")));
        // Package 10 is installed already: it is neither fetched nor unpacked again.
        Assert.Equal(["keel/g11.zip", "keel/g12.zip"], Services.Cdn.Transfers.Select(t => t.Path));
        Assert.Empty(Directory.GetFiles(GlobalPath.ASSET_ROOT, "*.zip"));
    }
}
