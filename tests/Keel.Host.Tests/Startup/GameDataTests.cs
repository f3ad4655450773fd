/*
 * Checks GameData, the key-value store that starts from a table shipped with the client and keeps
 * its own copy as a file of texts. The constructor puts the shipped table into BuiltIn, so a
 * GetInstance call loads from it and from whatever local file exists. Tests that need a reload
 * call GameData.ForgetInstance first, and ReadLocalFile looks at the file without going through
 * the store.
 */
using System.Text.Json;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class GameDataTests : HostStateTest
{
    private const string Shipped = """{ "bigVersion": 1, "miniVersion": 10, "ratio": 1.50, "open": true, "name": "勇者" }""";

    public GameDataTests() => BuiltIn["txt/data_game"] = Shipped;

    /// <summary>
    /// Parses into JsonElement rather than strings, so a test can see whether a value was written
    /// as a text or as a bare number.
    /// </summary>
    private static Dictionary<string, JsonElement> ReadLocalFile() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(GlobalPath.PATH_LOCAL_DATA_GAME))!;

    [Fact]
    public void The_first_run_writes_the_shipped_table_as_texts()
    {
        Assert.False(File.Exists(GlobalPath.PATH_LOCAL_DATA_GAME));
        var data = GameData.GetInstance();

        var file = ReadLocalFile();
        Assert.Equal(["bigVersion", "miniVersion", "ratio", "open", "name"], file.Keys);
        Assert.All(file.Values, v => Assert.Equal(JsonValueKind.String, v.ValueKind));
        Assert.Equal("1", data.GetLocalValue("bigVersion"));
        // Values take their .NET text form: 1.50 loses its trailing zero and true becomes "True".
        Assert.Equal("1.5", data.GetLocalValue("ratio"));
        Assert.Equal("True", data.GetLocalValue("open"));
        Assert.Equal("勇者", file["name"].GetString());
        var bytes = File.ReadAllBytes(GlobalPath.PATH_LOCAL_DATA_GAME);
        // 0xEF is the first byte of the UTF-8 byte order mark, so the file must start without one.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.False(File.Exists(GlobalPath.PATH_LOCAL_DATA_GAME + ".tmp"));
    }

    [Fact]
    public void Saves_store_text_forms_and_write_through()
    {
        var data = GameData.GetInstance();
        data.Save(GameData.key_firstPublish, 2);
        data.Save("flag", false);
        // A saved null reads back like an absent key.
        data.Save("gone", null);
        Assert.Equal("2", data.GetLocalValue("firstPublish"));
        Assert.Equal("False", data.GetLocalValue("flag"));
        Assert.Null(data.GetLocalValue("gone"));
        Assert.Null(data.GetLocalValue("absent"));
        Assert.Equal("2", ReadLocalFile()["firstPublish"].GetString());

        // A fresh instance can only know the value from the file, which proves that Save wrote it
        // through.
        GameData.ForgetInstance();
        Assert.Equal("2", GameData.GetInstance().GetLocalValue("firstPublish"));
    }

    [Fact]
    public void Mini_versions_are_kept_per_language_with_the_plain_key_as_fallback()
    {
        var data = GameData.GetInstance();
        GlobalPath.Language = "cn";
        // With language cn the key is miniVersioncn, which does not exist yet, so the plain
        // miniVersion gives 10. Setting 12 creates the cn key and leaves the plain one at 10.
        Assert.Equal("10", data.GetMiniVersion());
        data.SetMiniVersion(12);
        Assert.Equal("12", data.GetLocalValue("miniVersioncn"));
        Assert.Equal("12", data.GetMiniVersion());
        Assert.Equal("10", data.GetLocalValue("miniVersion"));

        data.SetTmpMiniVersin(13);
        Assert.Equal("13", data.GetLocalValue("tmpMiniVersioncn"));
        Assert.Equal("13", data.GetTmpMiniVersion());
        data.DeleteTmpMiniVersion();
        Assert.Null(data.GetTmpMiniVersion());

        GlobalPath.Language = null;
        data.SetTmpMiniVersin(3);
        Assert.Equal("3", data.GetLocalValue("tmpMiniVersion"));
    }

    [Fact]
    public void Deleting_an_absent_key_still_rewrites_the_file()
    {
        var data = GameData.GetInstance();
        // The file is removed first, so its return can only come from the Delete call.
        File.Delete(GlobalPath.PATH_LOCAL_DATA_GAME);
        data.Delete("absent");
        Assert.True(File.Exists(GlobalPath.PATH_LOCAL_DATA_GAME));
        data.Delete("bigVersion");
        Assert.False(ReadLocalFile().ContainsKey("bigVersion"));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("3", 3)]
    public void The_sub_package_number_defaults_to_one(string? stored, int expected)
    {
        var data = GameData.GetInstance();
        if (stored is not null) data.Save(GameData.key_package, stored);
        Assert.Equal(expected, data.GetPackage());
    }

    [Fact]
    public void A_sub_package_that_is_not_a_number_fails()
    {
        var data = GameData.GetInstance();
        data.Save(GameData.key_package, "x");
        Assert.Throws<FormatException>(() => data.GetPackage());
    }

    [Fact]
    public void After_the_first_run_and_after_UpdateData_both_tables_are_one()
    {
        var data = GameData.GetInstance();
        // On the first run local and shipped values share one table, so saving 4 changes both. A
        // new instance finds a local file and holds two tables, so 9 stays local and the source is
        // still 1. UpdateData drops the 9 and joins the tables again, so 5 shows on both sides.
        data.Save("bigVersion", 4);
        Assert.Equal("4", data.GetSourceValue("bigVersion"));

        GameData.ForgetInstance();
        data = GameData.GetInstance();
        data.Save("bigVersion", 9);
        Assert.Equal("1", data.GetSourceValue("bigVersion"));

        data.UpdateData();
        Assert.Equal("1", data.GetLocalValue("bigVersion"));
        data.Save("bigVersion", 5);
        Assert.Equal("5", data.GetSourceValue("bigVersion"));
        Assert.Equal("5", ReadLocalFile()["bigVersion"].GetString());
    }

    [Fact]
    public void Missing_shipped_data_and_an_empty_local_file_are_logged()
    {
        EnableDebugLog();
        BuiltIn.Clear();
        File.WriteAllText(GlobalPath.PATH_LOCAL_DATA_GAME, "");
        // Drops any instance loaded earlier, so that the next GetInstance runs with no shipped
        // table and an empty file.
        GameData.ForgetInstance();
        var data = GameData.GetInstance();
        Assert.Contains(LogLines, l => l.Text == "Load Path: txt/data_gamefail.");
        Assert.Contains(LogLines, l => l.Text == "Read Local File Fail. Path is: " + GlobalPath.PATH_LOCAL_DATA_GAME);
        Assert.Null(data.GetSourceValue("bigVersion"));
        data.Save("bigVersion", 2);
        Assert.Equal("2", data.GetLocalValue("bigVersion"));
    }

    /// <summary>
    /// The last two cases are valid JSON but not objects, and count as damaged all the same.
    /// </summary>
    [Theory]
    [InlineData("""{ "bigVersion": "1", "miniVer""")]
    [InlineData("\u0007garbage ###")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void A_damaged_local_file_is_moved_aside_and_the_store_starts_from_the_shipped_table(string damaged)
    {
        WriteFile(GlobalPath.PATH_LOCAL_DATA_GAME, damaged);
        var neighbour = Path.Combine(Persistent, "preferences.json");
        File.WriteAllText(neighbour, "{}");
        var data = GameData.GetInstance();

        Assert.Equal("10", data.GetLocalValue("miniVersion"));
        Assert.Equal("1", ReadLocalFile()["bigVersion"].GetString());
        // The damaged copy keeps its content under a new name, so with the rewritten store and the
        // neighbour the folder holds three files.
        var aside = Assert.Single(Directory.GetFiles(Persistent, "data_game.txt.broken-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var warning = Assert.Single(LogLines, l => l.Kind == Keel.Engine.LogKind.Warning);
        Assert.Contains(GlobalPath.PATH_LOCAL_DATA_GAME, warning.Text);
        Assert.Contains(aside, warning.Text);
        // Nothing else goes: the rest of the folder is the client's to judge.
        Assert.Equal(3, Directory.GetFiles(Persistent).Length);
        Assert.True(File.Exists(neighbour));
    }
}
