/*
 * Drives one update through a failed first-publish package and then through its retry. Serve
 * writes the zip under the CDN folder and fills in the announcement dictionary that the GameInfo
 * already holds, so it must run before the update starts and again before the alert button is
 * pressed. The one theory covers both failures, a package that downloads but does not unpack and
 * one that does not download, and expects the same recovery from both.
 */
using System.IO.Compression;
using Keel.DevServer.Cdn;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Tests.Web;
using Keel.Host.Web;
using Keel.Pack.Packages;

namespace Keel.Host.Tests.Patch;

/// <summary>The update after a first-publish package that cannot be had: the failure, the alert, and its retry once the service is mended.</summary>
public sealed class CFirstPublishManagerTests : WebTest
{
    private const string Entry = "lua/first.lua";
    private readonly string _served;
    private readonly List<UpdateFailure> _failures = new();
    private readonly Dictionary<string, object?> _package = new();
    private readonly GameInfo _info;
    private bool _finished;

    public CFirstPublishManagerTests(DevServicesFixture fixture) : base(fixture)
    {
        _served = Path.Combine(Fixture.ContentRoot, "cdn", "keel", "fp.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(_served)!);
        Services.Cdn.ClearFaults();
        Services.Cdn.ClearTransfers();
        BuiltIn["txt/data_game"] = """{ "bigVersion": "1" }""";
        GameData.ForgetInstance();
        CLoginManager.RemoveInstance();
        CLoadSlider.RemoveInstance();
        // _package goes in while still empty; Serve fills the same dictionary later, and the
        // update sees the values through this reference.
        _info = new GameInfo(new Dictionary<string, object?> { ["flg"] = "0" }, new Dictionary<string, object?> { ["bv"] = "1", ["fpkg"] = _package }, null, "keel");
        // Few attempts: the retry budget itself is the download manager's to test.
        GlobalPath.frameLimit = 1;
    }

    private string Kept => GlobalPath.ASSET_ROOT + CFirstPublishManager.FileName;

    /// <summary>Serves a first-publish package, damaged or whole, and announces it with its real checksum.</summary>
    private void Serve(bool damaged)
    {
        // ZipArchiveMode.Create refuses an existing file, and the retry serves the same path a
        // second time.
        File.Delete(_served);
        using (var archive = ZipFile.Open(_served, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(archive.CreateEntry(Entry, CompressionLevel.NoCompression).Open()))
            writer.Write("return 'first publish'\n");
        if (damaged)
        {
            // The entry is stored uncompressed, so the flipped byte is file content and the
            // archive's structure stays readable; XOR with a non-zero value is sure to change it.
            var bytes = File.ReadAllBytes(_served);
            bytes[PackageDamage.DataOffset(bytes, Entry, out _)] ^= 0x5A;
            File.WriteAllBytes(_served, bytes);
        }
        // The retry runs with the announcement it had: mending it in place stands for a service that announces the mended file.
        _package["furl"] = Base + "cdn/keel/fp.zip";
        _package["fsize"] = new FileInfo(_served).Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Taken after the damage, so the damaged zip passes the download check and the fault comes
        // out only when it is unpacked.
        _package["fmd5"] = CMD5.GetInstance().GetMd5(_served);
    }

    [Theory]
    [InlineData(true, CUpdateManager.DamagedAlert, "first-publish package unpack")]
    [InlineData(false, CUpdateManager.NetworkAlert, "first-publish package download")]
    public void A_package_that_cannot_be_had_stops_with_an_alert_whose_button_fetches_it_again(bool damaged, string alert, string step)
    {
        Serve(damaged);
        if (!damaged) Services.Cdn.SetFault("keel/fp.zip", DevCdnFault.ServerError);
        CUpdateManager.GetInstance().BigVerCheck(_info, () => _finished = true, _failures.Add);
        StepUntil(() => CLoginManager.GetInstance().AlertText is not null);
        Assert.Equal(alert, CLoginManager.GetInstance().AlertText);
        Assert.Equal(step, Assert.Single(_failures).Step);
        Assert.False(_finished);
        // The failed attempt leaves no installed mark; it is the finished retry that sets it to 2.
        Assert.Null(GameData.GetInstance().GetLocalValue(GameData.key_firstPublish));
        if (damaged) Assert.False(File.Exists(Kept), "the damaged package was kept for the next start");
        Assert.False(File.Exists(GlobalPath.ASSET_ROOT + Entry));

        Services.Cdn.ClearFaults();
        // Emptied here so that the single transfer asserted below can only be the retry's.
        Services.Cdn.ClearTransfers();
        Serve(damaged: false);
        CLoginManager.GetInstance().PressAlertButton();
        StepUntil(() => _finished);
        Assert.Equal("2", GameData.GetInstance().GetLocalValue(GameData.key_firstPublish));
        Assert.Equal("return 'first publish'\n", File.ReadAllText(GlobalPath.ASSET_ROOT + Entry));
        Assert.Equal("keel/fp.zip", Assert.Single(Services.Cdn.Transfers).Path);
        Assert.False(File.Exists(Kept));
    }
}
