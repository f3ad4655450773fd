/*
 * Covers the area table: where it is read from, which rows a build keeps, how it is reloaded, and
 * the web addresses made from the chosen area and the stored game data. The shipped table is set
 * through BuiltIn, and a downloaded one is written with WriteLocal and takes its place. CAreaInfo
 * keeps the table once it is built, so a changed file shows only after its reload flag is set and
 * isReload is called.
 */
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Sdk;

namespace Keel.Host.Tests.Startup;

public sealed class CAreaInfoTests : HostStateTest
{
    /// <summary>
    /// Rows are lists read by position: index 0 is the area's code, 2 its api address, 4 its zone,
    /// 5 its weight and 11 the channel used as cid in the server links. The negative key marks an
    /// internal area.
    /// </summary>
    private const string Table = """
        { "type": ["zone"],
          "1": ["a1", "", "1|api|one", "0|data|one", "8", "2", "", "1|cdn|one", "brox", "", "g100", "c200"],
          "2": ["a2", "", "1|api|two", "0|data|two", "-5", "1", "", "1|cdn|two", "brox2"],
          "-5": ["t5", "", "0|127|0|0|1"] }
        """;

    /// <summary>
    /// Writing a file does not make missing folders, so the script folder is created first.
    /// </summary>
    private static void WriteLocal(string text)
    {
        Directory.CreateDirectory(GlobalPath.PATH_LUA);
        File.WriteAllText(CAreaInfo.localPath, text);
    }

    [Fact]
    public void Release_builds_skip_internal_areas_and_internal_builds_take_them_positive()
    {
        BuiltIn["txt/area_info"] = Table;
        Assert.Equal(["type", "1", "2"], CAreaInfo.areaData.Keys);

        // Only the package kind changes, and no reload flag is set, yet the next read builds the
        // table again. The row under "-5" now appears as "5".
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.INT_N));
        Assert.Equal(["type", "1", "2", "5"], CAreaInfo.areaData.Keys);
        Assert.Equal("t5", CAreaInfo.GetValue("5")![0]);
    }

    [Fact]
    public void Lookups_of_absent_areas_give_nothing()
    {
        BuiltIn["txt/area_info"] = Table;
        Assert.Null(CAreaInfo.GetValue("9"));
        Assert.False(CAreaInfo.IsExist("9"));
        // The "type" entry is a key like the others, so it counts as existing although it is no
        // area.
        Assert.True(CAreaInfo.IsExist("type"));
    }

    [Fact]
    public void The_table_as_script_text_lists_fields_without_keys()
    {
        BuiltIn["txt/area_info"] = """{ "type": ["zone"], "1": ["a", "b"] }""";
        // Rows are written in table order with a comma after each field and each row. The keys are
        // lost, so a script can tell the rows apart only by position and content.
        Assert.Equal("{{'zone',},{'a','b',},}", CAreaInfo.areaInfo);
    }

    [Fact]
    public void The_downloaded_area_file_wins_over_the_shipped_one()
    {
        BuiltIn["txt/area_info"] = Table;
        WriteLocal("""{ "type": ["delay"], "7": ["a7"] }""");
        // The downloaded table replaces the shipped one and is not merged with it: areas 1 and 2
        // are gone.
        Assert.Equal(["type", "7"], CAreaInfo.areaData.Keys);
    }

    /// <summary>
    /// An empty file counts as a failed read, while the others are read but refused: a key that is
    /// no number, a field that is no text, and a root that is no object. The second row starts with
    /// a valid "type" entry, so the empty result shows that no partly built table is kept.
    /// </summary>
    [Theory]
    [InlineData("", "Read Local File Fail. Path is: ")]
    [InlineData("""{ "type": ["zone"], "x": ["a"] }""", "area table: ")]
    [InlineData("""{ "1": ["a", 2] }""", "area table: ")]
    [InlineData("[1]", "area table: ")]
    public void A_bad_area_file_leaves_the_table_empty_and_is_logged(string text, string logStart)
    {
        EnableDebugLog();
        WriteLocal(text);
        Assert.Empty(CAreaInfo.areaData);
        Assert.Contains(LogLines, l => l.Text.StartsWith(logStart, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_shipped_table_is_logged()
    {
        EnableDebugLog();
        Assert.Empty(CAreaInfo.areaData);
        Assert.Contains(LogLines, l => l.Text == "Load Path: txt/area_infofail.");
    }

    [Fact]
    public void Two_keys_that_meet_after_the_sign_is_dropped_end_the_build()
    {
        // The package kind matters here, because a release build would skip "-3" and never meet
        // the clash. In this build "-3" becomes "3", which is already taken, and the whole table
        // ends up empty, the valid "4" included.
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.INT_N));
        WriteLocal("""{ "3": ["a"], "-3": ["b"], "4": ["c"] }""");
        Assert.Empty(CAreaInfo.areaData);
    }

    [Fact]
    public void Reload_answers_only_once_per_flag_and_only_for_real_changes()
    {
        WriteLocal(Table);
        // The count of three is "type", "1" and "2", since this build skips "-5". Reading it also
        // builds the table that the later steps compare with.
        Assert.Equal(3, CAreaInfo.areaData.Count);
        WriteLocal(Table.Replace("1|api|one", "1|api|new", StringComparison.Ordinal));
        // With the flag unset the changed file is not taken over, and the old row is still given.
        Assert.False(CAreaInfo.isReload());
        Assert.Equal("1|api|one", CAreaInfo.GetValue("1")![2]);

        CAreaInfo.reload = true;
        // The call reads the file again, finds one changed field, takes over the new table and
        // clears the flag, so each later check has to set it anew.
        Assert.True(CAreaInfo.isReload());
        Assert.False(CAreaInfo.reload);
        Assert.Equal("1|api|new", CAreaInfo.GetValue("1")![2]);

        CAreaInfo.reload = true;
        // The file is the same as at the last reload, so the answer is false even though the flag
        // was set.
        Assert.False(CAreaInfo.isReload());

        // The keys stay the same and only the rows get shorter, which must count as a change too.
        WriteLocal("""{ "type": ["zone"], "1": ["a1"], "2": ["a2"] }""");
        CAreaInfo.reload = true;
        Assert.True(CAreaInfo.isReload());
    }

    [Fact]
    public void Reload_before_any_table_was_built_answers_true()
    {
        CAreaInfo.reload = true;
        // There is no earlier table to compare with, and that counts as a change.
        Assert.True(CAreaInfo.isReload());
    }

    [Fact]
    public void The_game_init_address_in_an_Android_build()
    {
        var activity = new RecordingActivity { Texts = { ["gameID"] = "g1", ["getChannelID"] = "c2", ["getOcLanguage"] = "fr" } };
        SDKInterface.SetInstance(new SDKInterfaceAndroid(activity));
        GlobalPath.m_api = "https://api.test/";
        GlobalPath.areaSelect = "a1";
        // Only this exact key gives "s9", so sid=s9 in the address proves which key was asked for.
        HostBridges.GetStoredText = key => key == "LAST_SERVER_WMTR_qevba1" ? "s9" : "";
        var data = GameData.GetInstance();
        data.Save("auditVersion", 3);
        data.Save("bigVersion", 2);
        data.Save("miniVersion", 17);

        Assert.Equal("https://api.test/gapis/init?gid=g1&cid=c2&pt=0&acode=3&bv=2&banben=17&lang=fr&sid=s9&place=a1", CPath.GameInit);
        // A saved language takes the place of the SDK's "fr".
        data.Save("useLanguage", "cn");
        Assert.EndsWith("&lang=cn&sid=s9&place=a1", CPath.GameInit, StringComparison.Ordinal);
        Assert.Equal("https://api.test/gapis/part?gid=g1&pt=0&st=2&stn=1&sv=3", CPath.PackageInfo("2"));
    }

    [Theory]
    [InlineData(PACKAGE_TYPE.IOS_P, "serversy")]
    [InlineData(PACKAGE_TYPE.INT_N, "serversw")]
    [InlineData(PACKAGE_TYPE.AND, "serversa")]
    [InlineData(PACKAGE_TYPE.IOS_L, "serversi")]
    public void Server_links_name_the_server_list_of_the_package_kind(PACKAGE_TYPE package, string list)
    {
        // The platform is the same in all rows, so the ending of the list name can depend only on
        // the package kind.
        Configure(Build(PLATFORM.PLAT_IOS, package, sdk: "default"));
        BuiltIn["txt/area_info"] = Table;
        // The area is selected by its code "a1", not by its key "1". The links find that row and
        // take c200 from it.
        GlobalPath.areaSelect = "a1";
        GlobalPath.m_api = "http://api/";
        GlobalPath.m_gname = "brox";
        GameData.GetInstance().Save("auditVersion", 4);

        Assert.Equal($"http://api/brox/servi/{list}?cid=c200&svtid=7&banben=4", GlobalPath.ServerDetailLink("7"));
        Assert.Equal($"http://api/brox/servi/{list}_role?uid=u1&cid=c200&banben=4", GlobalPath.ServerExistRoleDetailLink("u1"));
        Assert.Equal($"http://api/brox/servi/{list}_recom?cid=c200&banben=4", GlobalPath.ServerRecommendDetailLink());
        Assert.Equal($"http://api/brox/servi/svtype?pt={GlobalPath.GetPlatType()}&cid=c200&cnt=20&p=2&banben=4", GlobalPath.ServerGroupLink(20, 2));
    }

    [Fact]
    public void Loading_picture_list_and_links_before_an_area_is_chosen()
    {
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND, sdk: "default"));
        // With no area chosen the link is still built, and the values not yet known are left empty
        // after their names.
        Assert.Equal("loading/img/?pkid=com.quillmar.brox&gid=&cid=&banben=", GlobalPath.LoadingTextureInfoURL);
    }
}
