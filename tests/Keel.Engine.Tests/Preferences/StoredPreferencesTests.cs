/*
 * Checks that preference values reach the disk and come back, using an engine whose persistent
 * path is a temporary folder. Most tests set values through the engine's store, make it write by a
 * frame step, a save or a quit, and then read them through a second store over the same folder,
 * which plays the part of the next run. Others put a prepared file in place first and look at what
 * a new store makes of it. The folder is deleted when the test class is disposed.
 */
namespace Keel.Engine.Tests.Preferences;

public class StoredPreferencesTests : IDisposable
{
    private sealed class Crash : Exception;

    private readonly Engine _engine = new();
    private readonly TempFolder _folder = new();

    public StoredPreferencesTests()
    {
        Log.EchoToConsole = false;
        // Must come before a test touches the preferences, because the store finds its file
        // through this path.
        _engine.App.PersistentPath = _folder.Path;
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The new store shares no memory with the engine's store, so a value read from it can only
    /// have come from the file.
    /// </summary>
    private StoredPreferences Restart() => new(() => _folder.Path);

    private string PrefsFile => _folder.File(StoredPreferences.FileName);

    [Fact]
    public void Values_survive_a_restart_once_the_frame_has_ended()
    {
        var prefs = _engine.Preferences;
        Assert.Equal(0, prefs.GetInt("GAME_QUALITY_qevb"));
        Assert.Equal("", prefs.GetString("LAST_AREA_qevb"));
        Assert.False(prefs.HasKey("GAME_QUALITY_qevb"));

        prefs.SetInt("GAME_QUALITY_qevb", 3);
        prefs.SetString("LAST_AREA_qevb", "区域1 \"east\"");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        // Setting and deleting change memory only; the file first appears when the frame step
        // below ends.
        Assert.False(File.Exists(PrefsFile));

        _engine.Step(0.016f);

        var again = Restart();
        Assert.Equal(3, again.GetInt("GAME_QUALITY_qevb"));
        Assert.Equal("区域1 \"east\"", again.GetString("LAST_AREA_qevb"));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void Types_do_not_mix_and_the_last_set_wins()
    {
        var prefs = _engine.Preferences;
        prefs.SetInt("k", 5);
        // A key holds one value of one type, so asking for the other type gives the caller's
        // default, as a missing key would.
        Assert.Equal("none", prefs.GetString("k", "none"));
        prefs.SetString("k", "five");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        prefs.Save();
        Assert.Equal("five", Restart().GetString("k"));

        prefs.DeleteAll();
        prefs.Save();
        Assert.False(Restart().HasKey("k"));
    }

    [Fact]
    public void Save_and_quit_write_at_once()
    {
        Engine.Current.Preferences.SetInt("a", 1);
        // The qualified name is needed because plain Preferences means the enclosing test
        // namespace here.
        global::Keel.Engine.Preferences.Save();
        Assert.Equal(1, Restart().GetInt("a"));

        _engine.Preferences.SetInt("a", 2);
        Application.Quit();
        Assert.Equal(2, Restart().GetInt("a"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_whole()
    {
        var prefs = _engine.Preferences;
        prefs.SetInt("level", 1);
        prefs.Save();

        prefs.SetInt("level", 2);
        // The hook runs after the temporary file is written and before it replaces the real one,
        // so throwing here leaves level 2 in the .tmp file and level 1 in the real file.
        prefs.BeforeReplace = () => throw new Crash();
        Assert.Throws<Crash>(prefs.Save);

        Assert.True(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(1, Restart().GetInt("level"));

        // The next run writes over the left-over temporary file.
        var next = Restart();
        next.SetInt("level", 3);
        next.Save();
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(3, Restart().GetInt("level"));
    }

    [Fact]
    public void A_half_written_temporary_file_beside_a_good_file_changes_nothing()
    {
        File.WriteAllText(PrefsFile, "{\"level\": 4}");
        File.WriteAllText(PrefsFile + ".tmp", "{\"level\": 5, \"na");
        Assert.Equal(4, Restart().GetInt("level"));
    }

    /// <summary>
    /// The cases are a cut-off object, valid JSON that is not an object, an empty file and control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 4, \"na")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_file_is_moved_aside_reads_as_empty_and_is_replaced_on_the_next_write(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var log = new LogCapture();
        var prefs = Restart();
        Assert.False(prefs.HasKey("level"));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, StoredPreferences.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.Problems);
        Assert.Contains(PrefsFile, warning);
        Assert.Contains(aside, warning);
        prefs.SetInt("level", 6);
        prefs.Save();
        Assert.Equal(6, Restart().GetInt("level"));
    }

    [Fact]
    public void Values_of_other_kinds_in_the_file_are_skipped()
    {
        // 1e20 is beyond the int range, 1.5 is not whole and a list is neither int nor string;
        // each is dropped alone, and its neighbours still load.
        File.WriteAllText(PrefsFile, "{\"big\": 1e20, \"frac\": 1.5, \"list\": [1], \"ok\": 7, \"s\": \"t\"}");
        var prefs = Restart();
        Assert.Equal(7, prefs.GetInt("ok"));
        Assert.Equal("t", prefs.GetString("s"));
        Assert.False(prefs.HasKey("big"));
        Assert.False(prefs.HasKey("frac"));
        Assert.False(prefs.HasKey("list"));
    }

    [Fact]
    public void A_new_persistent_folder_is_followed()
    {
        var prefs = _engine.Preferences;
        prefs.SetInt("a", 1);
        using var other = new TempFolder();
        _engine.App.PersistentPath = other.Path;
        // Neither a step nor a save has run, so the change of folder itself has to write a = 1 to
        // the old folder before the store turns to the new, empty one.
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(1, Restart().GetInt("a"));
    }

    [Fact]
    public void An_unchanged_store_does_not_write()
    {
        var prefs = _engine.Preferences;
        prefs.SetInt("a", 1);
        _engine.Step(0.016f);
        var written = File.GetLastWriteTimeUtc(PrefsFile);
        // With the file gone, a write would show as a new file; setting 1 over 1 is no change, so
        // the step has nothing to write.
        File.Delete(PrefsFile);
        prefs.SetInt("a", 1);
        _engine.Step(0.016f);
        Assert.False(File.Exists(PrefsFile));
        Assert.NotEqual(default, written);
    }
}
