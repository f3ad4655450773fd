/*
 * Checks CWordFilter, the shared word filter: where its list comes from, when it is read, and what
 * searching, masking, measuring and pattern checks return. The constructor sets the language to
 * cn, so the built-in list is looked up under Resource. The list is loaded once per instance, so a
 * test puts its words in place before first use and calls RemoveInstance to switch to another
 * source.
 */
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Text;

namespace Keel.Host.Tests.Text;

public sealed class CWordFilterTests : HostStateTest
{
    private const string Resource = "LuaScript/public/language/cn/staticdata/tb_bad_word";

    public CWordFilterTests() => GlobalPath.Language = "cn";

    [Fact]
    public void The_downloaded_list_wins_then_the_built_in_one_then_the_application_folder()
    {
        BuiltIn[Resource] = "builtin";
        WriteFile(GlobalPath.PATH_DATA + "/GameScript/" + Resource + ".lua", "shipped");
        Assert.True(CWordFilter.GetInstance().Exist("a builtin word"));

        CWordFilter.RemoveInstance();
        // Blank lines are dropped and the carriage return is cut, but spaces around a word stay
        // part of it: " two " is five characters, so "a two  b" becomes "a***** b".
        WriteFile(GlobalPath.PATH_LOCAL_BAD_WORD, "local\r\n\r\n two \n");
        var filter = CWordFilter.GetInstance();
        Assert.False(filter.Exist("builtin"));
        Assert.Equal("*****", filter.Replace("local"));
        Assert.Equal("a***** b", filter.Replace("a two  b"));

        CWordFilter.RemoveInstance();
        File.Delete(GlobalPath.PATH_LOCAL_BAD_WORD);
        BuiltIn.Clear();
        Assert.True(CWordFilter.GetInstance().Exist("shipped"));
    }

    [Fact]
    public void A_missing_list_is_logged_and_finds_nothing()
    {
        EnableDebugLog();
        var filter = CWordFilter.GetInstance();
        Assert.False(filter.Exist("anything"));
        Assert.Equal(-1, filter.IndexOfFirst("anything"));
        Assert.Contains(LogLines, l => l.Text == "GetWordFilterLib Fail. File path is : " + Resource);
    }

    [Fact]
    public void The_list_is_read_once_on_first_use()
    {
        EnableDebugLog();
        BuiltIn[Resource] = "bad";
        var filter = CWordFilter.GetInstance();
        filter.GetStrLen("abc");
        Assert.Single(LogLines, l => l.Text == "GetWordFilterLib Finish.");
        // A second Init must not read the list again, so the finish line still appears only once.
        filter.Init();
        Assert.Single(LogLines, l => l.Text == "GetWordFilterLib Finish.");
        // The index is that of the word's last character: b is 0, a is 1, d is 2.
        Assert.Equal(2, filter.IndexOfFirst("bad"));
        Assert.Equal("x***", filter.Replace("xbad"));
    }

    [Fact]
    public void Empty_texts_are_clean()
    {
        BuiltIn[Resource] = "bad";
        var filter = CWordFilter.GetInstance();
        Assert.False(filter.Exist(""));
        Assert.False(filter.Exist(null));
        Assert.Equal("", filter.Replace(""));
        Assert.Null(filter.Replace(null));
        Assert.Equal(-1, filter.IndexOfFirst(""));
    }

    [Fact]
    public void Strong_checking_is_switched_through_the_filter()
    {
        BuiltIn[Resource] = "bad";
        var filter = CWordFilter.GetInstance();
        filter.SetStrongCheck(true);
        Assert.True(filter.Exist("b.a.d"));
        filter.SetStrongCheck(false);
        Assert.False(filter.Exist("b.a.d"));
    }

    [Fact]
    public void Display_length_counts_common_CJK_characters_double()
    {
        var filter = CWordFilter.GetInstance();
        // The two Chinese characters count 2 each and the a counts 1.34. U+9FBB also counts 1.34,
        // since it lies outside the range that counts double.
        Assert.Equal(5.34f, filter.GetStrLen("中文a"), 1e-4f);
        Assert.Equal(0f, filter.GetStrLen(""));
        Assert.Equal(1.34f, filter.GetStrLen("\u9FBB"), 1e-4f);
    }

    [Fact]
    public void The_allowed_text_pattern_must_be_set_before_use()
    {
        var filter = CWordFilter.GetInstance();
        // Empty text passes even without a pattern; other text throws while match_str is unset.
        Assert.True(filter.IsStandard(""));
        Assert.Throws<InvalidOperationException>(() => filter.IsStandard("abc"));
        CWordFilter.match_str = "^[a-z0-9]+$";
        Assert.True(filter.IsStandard("abc1"));
        Assert.False(filter.IsStandard("abc 1"));
    }
}
