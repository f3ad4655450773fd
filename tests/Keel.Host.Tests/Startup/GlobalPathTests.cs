/*
 * Checks how GlobalPath builds addresses, folder paths, bundle names and platform codes from the
 * current roots, language and build description. The tests set its static state, or call Configure
 * with a Build, and then read the derived value. Bundle lookups also depend on files written with
 * WriteFile and on the HostBridges delegates, which a test replaces when it needs other answers.
 */
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class GlobalPathTests : HostStateTest
{
    /// <summary>
    /// The first piece picks the scheme: 0 gives http, 1 and 2 give https. The rest lose their =
    /// signs, are joined with dots and get a closing slash, so "=a=" and "b" become "a.b/". With no
    /// further pieces the slash is left out.
    /// </summary>
    [Theory]
    [InlineData("1|svc|ga=me|test", "https://svc.game.test/")]
    [InlineData("0|10=|0|0|1", "http://10.0.0.1/")]
    [InlineData("1", "https://")]
    [InlineData("0", "http://")]
    [InlineData("0|a", "http://a/")]
    [InlineData("2|=a=|b", "https://a.b/")]
    public void ZuZhuang_assembles_the_address_from_its_pieces(string pieces, string address) =>
        Assert.Equal(address, GlobalPath.ZuZhuang(pieces));

    [Fact]
    public void Language_sets_the_bundle_suffix_and_empty_keeps_it()
    {
        GlobalPath.Language = "en";
        Assert.Equal(".en", GlobalPath.L_SUFFIX_ASSET);
        // Empty and null change Language itself but leave the suffix at .en, from the last
        // language that was set.
        GlobalPath.Language = "";
        Assert.Equal(".en", GlobalPath.L_SUFFIX_ASSET);
        Assert.Equal("", GlobalPath.Language);
        GlobalPath.Language = null;
        Assert.Equal(".en", GlobalPath.L_SUFFIX_ASSET);
    }

    [Fact]
    public void Folder_layout_follows_the_roots()
    {
        Assert.Equal(Persistent + "/data_game.txt", GlobalPath.PATH_LOCAL_DATA_GAME);
        Assert.Equal(Persistent + "/lua/", GlobalPath.PATH_LUA);
        Assert.Equal(Persistent + "/assets/", GlobalPath.PATH_ASSET);
        Assert.Equal(Persistent + "/lua", GlobalPath.targetLuaPath);
        Assert.Equal(Path.Combine(Root, "stream") + "/assets/", GlobalPath.PATH_STREAM_ASSET);
        GlobalPath.Language = "cn";
        Assert.Equal(Persistent + "/lua/public/language/cn/staticdata/tb_bad_word.lua", GlobalPath.PATH_LOCAL_BAD_WORD);
    }

    [Fact]
    public void A_bundle_is_taken_from_the_local_folder_only_when_its_file_is_there()
    {
        GlobalPath.Language = "en";
        // No local file exists yet, so the streaming folder is used. The last argument decides
        // whether a suffix is appended: .ab with true, nothing with false.
        Assert.Equal(GlobalPath.PATH_STREAM_ASSET + "ui_main.ab", GlobalPath.GetPathByName("ui_main", GlobalPath.ASSET_TYPE.ASSET, true));
        Assert.Equal(GlobalPath.PATH_STREAM_ASSET + "ui_main", GlobalPath.GetPathByName("ui_main", GlobalPath.ASSET_TYPE.ASSET, false));

        WriteFile(GlobalPath.PATH_ASSET + "ui_main.en", "bundle");
        Assert.Equal(".en", GlobalPath.GetAssestSuffix("ui_main"));
        Assert.Equal(GlobalPath.PATH_ASSET + "ui_main.en", GlobalPath.GetPathByName("ui_main", GlobalPath.ASSET_TYPE.ASSET, true));
    }

    [Fact]
    public void A_bundle_in_the_platform_table_carries_the_language_suffix()
    {
        GlobalPath.Language = "en";
        // The answer 1 gives voice the language suffix although no local file exists, while -1
        // lets other fall back to .ab. Without a local copy the path still points to the streaming
        // folder.
        HostBridges.GetPlatformDependValue = name => name == "voice" ? 1 : -1;
        Assert.Equal(".en", GlobalPath.GetAssestSuffix("voice"));
        Assert.Equal(GlobalPath.PATH_STREAM_ASSET + "voice.en", GlobalPath.GetPathByName("voice", GlobalPath.ASSET_TYPE.ASSET, true));
        Assert.Equal(".ab", GlobalPath.GetAssestSuffix("other"));
    }

    [Fact]
    public void Scripts_have_a_path_rule_and_tables_none()
    {
        // The .lua ending is added although the suffix argument is false, and a JSON table yields
        // null rather than a path.
        Assert.Equal(Persistent + "/lua/main.lua", GlobalPath.GetPathByName("main", GlobalPath.ASSET_TYPE.LUA, false));
        Assert.Null(GlobalPath.GetPathByName("items", GlobalPath.ASSET_TYPE.JSON, true));
    }

    [Fact]
    public void NoticeListLink_adds_channel_and_server_only_when_given()
    {
        GlobalPath.m_data = "http://data/";
        GlobalPath.Language = "cn";
        Assert.Equal("http://data/game_api/notice_lang?t=1&lang=cn", GlobalPath.NoticeListLink("", null));

        Configure(Build(PLATFORM.PLAT_IOS, PACKAGE_TYPE.IOS_L));
        // Set again after Configure, so the expected link does not depend on what Configure leaves
        // in these two values.
        GlobalPath.m_data = "http://data/";
        GlobalPath.Language = "cn";
        Assert.Equal("http://data/game_api/notice_lang?t=2&lang=cn&p=7&s=12", GlobalPath.NoticeListLink("7", "12"));
    }

    /// <summary>
    /// INT_N reports 3 as its PHP platform on all three systems, while GetPlatType follows the
    /// platform: 1, 0 and 3. For AND the package kind decides, since it gives 0 even on Windows.
    /// Package value 2 gives 3 for both and an empty package code.
    /// </summary>
    [Theory]
    [InlineData(PACKAGE_TYPE.INT_N, PLATFORM.PLAT_IOS, 1u, 3u, "1")]
    [InlineData(PACKAGE_TYPE.INT_N, PLATFORM.PLAT_AND, 0u, 3u, "0")]
    [InlineData(PACKAGE_TYPE.INT_N, PLATFORM.PLAT_WIN, 3u, 3u, "0")]
    [InlineData(PACKAGE_TYPE.AND, PLATFORM.PLAT_WIN, 0u, 0u, "0")]
    [InlineData(PACKAGE_TYPE.IOS_L, PLATFORM.PLAT_IOS, 1u, 1u, "1")]
    [InlineData(PACKAGE_TYPE.IOS_P, PLATFORM.PLAT_IOS, 2u, 2u, "2")]
    [InlineData((PACKAGE_TYPE)2, PLATFORM.PLAT_AND, 3u, 3u, "")]
    public void Platform_codes_follow_package_kind_and_platform(PACKAGE_TYPE package, PLATFORM platform, uint platType, uint phpPlat, string packageCode)
    {
        Configure(Build(platform, package));
        Assert.Equal(platType, GlobalPath.GetPlatType());
        Assert.Equal(phpPlat, GlobalPath.GetPhpDefinePlat());
        Assert.Equal(packageCode, CPath.PackageCode());
        Assert.Equal(package == PACKAGE_TYPE.INT_N, GlobalPath.IsInternalNotSDK);
    }

    [Theory]
    [InlineData(PLATFORM.PLAT_AND, "android")]
    [InlineData(PLATFORM.PLAT_IOS, "ios")]
    [InlineData(PLATFORM.PLAT_WIN, "windows")]
    public void The_manifest_platform_name_follows_the_platform(PLATFORM platform, string name)
    {
        // The package kind stays AND throughout, so the platform alone makes the name differ.
        Configure(Build(platform, PACKAGE_TYPE.AND));
        Assert.Equal(name, GlobalPath.GetPlantformName);
    }

    [Fact]
    public void Loading_picture_and_game_name()
    {
        GlobalPath.m_cdn = "http://cdn/";
        GlobalPath.m_cdnName = "brox";
        Assert.Equal("http://cdn/brox/loading_img/a.jpg", GlobalPath.LoadingTextureURL("a.jpg"));
        EnableDebugLog();
        GlobalPath.SetGameName("g7");
        Assert.Equal("g7", GlobalPath.m_gname);
        Assert.Contains(LogLines, l => l.Text == "game name: g7");
    }

    [Fact]
    public void Built_in_resources_default_to_files_under_the_application_folder()
    {
        // The resource name carries no ending; the loader finds the .txt file under txt and the
        // .lua file under LuaScript, and returns null when no file matches.
        WriteFile(Path.Combine(GlobalPath.PATH_DATA, "Resources", "txt", "data_game.txt"), "{}");
        WriteFile(Path.Combine(GlobalPath.PATH_DATA, "Resources", "LuaScript", "words.lua"), "bad");
        Assert.Equal("{}", HostBridges.LoadFromResourcesFolder("txt/data_game"));
        Assert.Equal("bad", HostBridges.LoadFromResourcesFolder("LuaScript/words"));
        Assert.Null(HostBridges.LoadFromResourcesFolder("txt/area_info"));
    }

    [Fact]
    public void Entering_the_game_starts_the_heartbeats()
    {
        var started = 0;
        HostBridges.EnterGame = () => started++;
        GlobalPath.IsEnterGame();
        Assert.Equal(1, started);
    }
}
