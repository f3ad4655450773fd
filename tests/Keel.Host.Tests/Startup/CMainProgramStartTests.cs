/*
 * Covers what the start-up component does with things left from earlier runs: the stored quality
 * and the downloaded scripts and assets. Start lays out a shipped and a local game data file, one
 * old script and one old asset, then adds the component and steps one frame. Whether the two
 * folders and the "local" marker survive shows whether the downloads were wiped. A preference or a
 * version record that matters has to be set before Start is called.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class CMainProgramStartTests : HostStateTest
{
    public CMainProgramStartTests() => Game.App.PersistentPath = Persistent;

    /// <summary>
    /// The markers tell which data file is in use afterwards: "local" if the downloads were kept,
    /// "shipped" if they were wiped.
    /// </summary>
    private void Start(string localBigVersion, string shippedBigVersion)
    {
        BuiltIn["txt/data_game"] = $$"""{ "bigVersion": "{{shippedBigVersion}}", "marker": "shipped" }""";
        WriteFile(GlobalPath.PATH_LOCAL_DATA_GAME, $$"""{ "bigVersion": "{{localBigVersion}}", "marker": "local" }""");
        WriteFile(GlobalPath.targetLuaPath + "/main.lua", "-- old");
        WriteFile(GlobalPath.targetAssetPath + "/a.ab", "old");
        new GameObject("start").AddComponent<CMainProgram>();
        Game.Step(1f / 60);
    }

    [Fact]
    public void The_first_run_stores_quality_3_and_the_next_selects_level_2()
    {
        Game.Quality.SetLevel(5);
        Start("1", "1");
        Assert.Equal(3, Preferences.GetInt(CMainProgram.QualityPreference));
        // The first run only stores the 3 and leaves the engine's level at 5.
        Assert.Equal(5, Game.Quality.Level);

        Game.Quality.SetLevel(0);
        // The level is checked without stepping a frame, so it must be set while the component is
        // being added. The stored 3 gives level 2, one less.
        new GameObject("again").AddComponent<CMainProgram>();
        Assert.Equal(2, Game.Quality.Level);
    }

    [Fact]
    public void A_newer_shipped_big_version_wipes_the_downloads_and_keeps_the_stored_bundle_version()
    {
        Preferences.SetString(CMainProgram.ShortBundleVersionPreference, "old");
        Start("3", "4");
        Assert.False(Directory.Exists(GlobalPath.targetLuaPath));
        Assert.False(Directory.Exists(GlobalPath.targetAssetPath));
        Assert.Equal("shipped", GameData.GetInstance().GetLocalValue("marker"));
        // The stored "old" differs from the SDK's "1", yet it is not replaced: a wipe caused by
        // the big version leaves the preference as it was.
        Assert.Equal("old", Preferences.GetString(CMainProgram.ShortBundleVersionPreference));
    }

    [Theory]
    [InlineData("old", false)] // the SDK's short bundle version is "1": a new application
    [InlineData("1", true)]
    public void A_new_short_bundle_version_wipes_the_downloads_and_is_stored(string stored, bool kept)
    {
        Preferences.SetString(CMainProgram.ShortBundleVersionPreference, stored);
        // Equal big versions rule out that reason for a wipe, so only the bundle version decides.
        Start("4", "4");
        Assert.Equal(kept, Directory.Exists(GlobalPath.targetLuaPath));
        Assert.Equal(kept ? "local" : "shipped", GameData.GetInstance().GetLocalValue("marker"));
        Assert.Equal("1", Preferences.GetString(CMainProgram.ShortBundleVersionPreference));
    }

    [Theory]
    [InlineData("1", true)] // the packages beside the record are this application's: nothing is fetched again
    [InlineData("old", false)]
    public void Lost_preferences_fall_back_to_the_version_recorded_beside_the_packages(string recorded, bool kept)
    {
        // No preference is set here, so the recorded file is the only trace of the installed
        // version.
        WriteFile(Keel.Host.Patch.InstalledVersion.FilePath, recorded);
        Start("4", "4");
        Assert.Equal(kept, Directory.Exists(GlobalPath.targetLuaPath));
        Assert.Equal(kept ? "local" : "shipped", GameData.GetInstance().GetLocalValue("marker"));
        Assert.Equal("1", Preferences.GetString(CMainProgram.ShortBundleVersionPreference));
        // Both the preference and the record hold the current version afterwards, whichever way
        // the case went.
        Assert.Equal("1", File.ReadAllText(Keel.Host.Patch.InstalledVersion.FilePath));
    }
}
