/*
 * Checks which language package is chosen from the announced list, the system language and a
 * stored choice. Choose sets the system language and the list, switches release mode on, drops the
 * manager so that the choice is made anew, and returns the resulting GlobalPath.Language. The
 * order of the list matters, because the first fitting member wins.
 */
using Keel.Host.Patch;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Patch;

public sealed class CLanguageManagerTests : HostStateTest
{
    private sealed class SystemLanguage(string language) : SDKInterfaceDefault
    {
        public override string? getOcLanguage() => language;
    }

    private static Dictionary<string, object?> Entry(string df, params string[] slang) =>
        new() { ["df"] = df, ["slang"] = slang.Cast<object?>().ToList() };

    private static string? Choose(string system, params (string Code, Dictionary<string, object?> Entry)[] lpkg)
    {
        SDKInterface.SetInstance(new SystemLanguage(system));
        var packages = new Dictionary<string, object?>();
        foreach (var (code, entry) in lpkg) packages[code] = entry;
        GlobalPath.gacomInfo = new Dictionary<string, object?> { ["lpkg"] = packages };
        GlobalPath.isRelease = true;
        CLanguageManager.RemoveInstance();
        CLanguageManager.GetInstance().SetLanguage();
        return GlobalPath.Language;
    }

    [Fact]
    public void The_first_member_that_matches_or_is_the_default_is_chosen_and_saved()
    {
        // cn comes first and is the default (df 1), so it wins although en matches the system
        // language.
        Assert.Equal("cn", Choose("en", ("cn", Entry("1", "zh")), ("en", Entry("0", "en"))));
        Assert.Equal("cn", GameData.GetInstance().GetLocalValue(GameData.key_useLanguage));

        // The choice saved above would win over the list, so it goes before the second run.
        GameData.GetInstance().Delete(GameData.key_useLanguage);
        Assert.Equal("en", Choose("en", ("en", Entry("0", "en")), ("cn", Entry("1", "zh"))));
    }

    [Fact]
    public void Without_a_match_or_a_default_the_last_member_is_used_and_nothing_is_saved()
    {
        // The system language de is in neither slang list and both entries have df 0, so the last
        // one, fr, is left.
        Assert.Equal("fr", Choose("de", ("en", Entry("0", "en")), ("fr", Entry("0", "fr"))));
        Assert.Null(GameData.GetInstance().GetLocalValue(GameData.key_useLanguage));
        Assert.True(CLanguageManager.GetInstance().m_default);
    }

    [Fact]
    public void A_stored_choice_wins_and_outside_release_mode_nothing_is_chosen()
    {
        GameData.GetInstance().Save(GameData.key_useLanguage, "en");
        // From the list alone zh would pick cn; the stored en goes before it.
        Assert.Equal("en", Choose("zh", ("cn", Entry("1", "zh")), ("en", Entry("0", "en"))));

        GlobalPath.Language = null;
        SDKInterface.SetInstance(new SystemLanguage("zh"));
        GlobalPath.isRelease = false;
        CLanguageManager.RemoveInstance();
        CLanguageManager.GetInstance().SetLanguage();
        Assert.Null(GlobalPath.Language);
        Assert.False(CLanguageManager.GetInstance().m_default);
    }
}
