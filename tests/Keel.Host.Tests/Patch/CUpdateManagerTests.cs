/*
 * Drives the update manager with announcements of a package on the development CDN and checks
 * which step reports the failure. A test writes the package under the content root, builds a
 * GameInfo carrying the checksum of that same file, and passes it to Run, which steps the game
 * until an outcome is recorded. Finishes are counted in _finished and failures gathered in
 * _failures, and the assertions read both after Run returns.
 */
using Keel.DevServer.Cdn;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Tests.Web;
using Keel.Host.Web;

namespace Keel.Host.Tests.Patch;

/// <summary>The update flow ends with its finish or with the failure of the step that failed, never with silence.</summary>
public sealed class CUpdateManagerTests : WebTest
{
    private readonly List<UpdateFailure> _failures = new();
    private int _finished;

    public CUpdateManagerTests(DevServicesFixture fixture) : base(fixture)
    {
        // The text is put in place before the GameData instance is dropped, so that the next
        // instance is built with it. Its big version 1 equals the "bv" that Announcing sends by
        // default.
        BuiltIn["txt/data_game"] = """{ "bigVersion": "1" }""";
        GameData.ForgetInstance();
        Services.Cdn.ClearFaults();
        // A small retry budget, so that a refused download is given up in a few attempts.
        GlobalPath.frameLimit = 2;
    }

    private string Package(string name, byte[] bytes)
    {
        var path = Path.Combine(Fixture.ContentRoot, "cdn", "keel", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The package must already be on disk, because its MD5 is computed from the file at path.
    /// Doubled braces are the interpolations here; single ones are plain JSON.
    /// </summary>
    private GameInfo Announcing(string name, string path, string bv = "1") => GameInfo.Parse($$"""
        { "gcode": "keel", "huoqu": { "flg": "0" },
          "gacom": { "bv": "{{bv}}", "bvurl": "", "fpkg": { "furl": "{{Base}}cdn/keel/{{name}}", "fsize": "1", "fmd5": "{{CMD5.GetInstance().GetMd5(path)}}" } } }
        """);

    private void Run(GameInfo info)
    {
        CUpdateManager.GetInstance().BigVerCheck(info, () => _finished++, _failures.Add);
        // Stepping stops at the first outcome of either kind. The ten further frames give a second
        // finish or failure time to show up, which the counts checked afterwards would reveal.
        StepUntil(() => _finished + _failures.Count > 0);
        for (var i = 0; i < 10; i++) Game.Step(1f / 60);
    }

    [Fact]
    public void A_first_publish_package_that_the_CDN_refuses_ends_the_flow_with_its_failure()
    {
        var path = Package("fp.zip", "not reached"u8.ToArray());
        Services.Cdn.SetFault("keel/fp.zip", DevCdnFault.ServerError);
        Run(Announcing("fp.zip", path));

        Assert.Equal(0, _finished);
        var failure = Assert.Single(_failures);
        Assert.Equal("first-publish package download", failure.Step);
        Assert.Contains("fp.zip", failure.Reason);
        Assert.NotEqual("2", GameData.GetInstance().GetLocalValue(GameData.key_firstPublish));
    }

    [Fact]
    public void A_package_that_is_not_a_zip_fails_at_the_unpack_and_loses_its_download_marker_and_its_file()
    {
        var path = Package("broken.zip", "this is not a zip archive at all"u8.ToArray());
        Run(Announcing("broken.zip", path));

        Assert.Equal(0, _finished);
        Assert.Equal("first-publish package unpack", Assert.Single(_failures).Step);
        // Kept, the package would be unpacked and refused again at every start.
        Assert.Null(GameData.GetInstance().GetLocalValue(GameData.key_firstPublish));
        Assert.False(File.Exists(GlobalPath.ASSET_ROOT + CFirstPublishManager.FileName));
    }

    [Fact]
    public void A_big_version_that_is_not_a_number_fails_the_check()
    {
        var path = Package("fp.zip", "unused"u8.ToArray());
        Run(Announcing("fp.zip", path, bv: "one"));
        var failure = Assert.Single(_failures);
        Assert.Equal("big-version check", failure.Step);
        Assert.Contains("\"one\"", failure.Reason);
        // The version is judged before the package is fetched, so no transfer of fp.zip may
        // appear.
        Assert.DoesNotContain(Services.Cdn.Transfers, t => t.Path.EndsWith("fp.zip", StringComparison.Ordinal));
    }
}
