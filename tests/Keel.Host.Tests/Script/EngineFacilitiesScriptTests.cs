/*
 * Checks the Application and ColorUtility classes from the script side, comparing what a script
 * sees with the state of the host's Game.App. Colours are passed as Lua tables with the fields r,
 * g, b and a. The Lua host is created in the constructor and released through the CleanUp
 * override.
 */
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

/// <summary>The engine's application facilities and colour utility as the scripts reach them.</summary>
public sealed class EngineFacilitiesScriptTests : HostStateTest
{
    private readonly LuaHost _lua;

    public EngineFacilitiesScriptTests()
    {
        // Reading the entry point loads the host assembly, so that its script bindings are
        // announced before the Lua host is created.
        _ = ScriptEntryPoints.Main;
        _lua = new LuaHost();
    }

    [Fact]
    public void A_script_reads_the_platform_and_folders_sets_the_frame_rate_and_ends_the_client()
    {
        Game.App.PersistentPath = Persistent;
        var seen = _lua.DoString("""
            Application.TargetFrameRate = 30
            return tostring(Application.Platform == RuntimePlatform.LinuxPlayer) .. "|" .. tostring(Application.IsMobilePlatform)
              .. "|" .. Application.PersistentPath .. "|" .. tostring(Application.IsQuitRequested)
            """);
        // The expected platform answer follows the system the test runs on. The last field is
        // false because the script read it before anything asked to quit.
        Assert.Equal($"{(OperatingSystem.IsLinux() ? "true" : "false")}|false|{Persistent}|false", seen);
        Assert.Equal(30, Game.App.TargetFrameRate);

        var quitting = 0;
        Game.App.Quitting += () => quitting++;
        // Quit sets the flag and raises Quitting within the call, so both are checked without a
        // step.
        _lua.DoString("Application.Quit()");
        Assert.True(Game.App.IsQuitRequested);
        Assert.Equal(1, quitting);
    }

    /// <summary>
    /// A missing alpha becomes FF, the leading "#" is optional, and a short form doubles its
    /// digits: "f80" gives FF, 88 and 00. Colour names are accepted too.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", "FF8000FF")]
    [InlineData("ff800080", "FF800080")]
    [InlineData("#f80", "FF8800FF")]
    [InlineData("red", "FF0000FF")]
    public void Colours_cross_as_tables_of_r_g_b_a(string text, string rgba) =>
        Assert.Equal(rgba, _lua.DoString($"return ColorUtility.ToHtmlStringRGBA(ColorUtility.ParseHtmlString('{text}'))"));

    [Fact]
    public void A_colour_table_without_alpha_is_opaque_and_a_bad_colour_text_is_an_error_in_the_script()
    {
        Assert.Equal("FF0000|FF0000FF|1.0", _lua.DoString("""
            local c = ColorUtility.ParseHtmlString('#ff0000')
            return ColorUtility.ToHtmlStringRGB({ r = 1, g = 0, b = 0 }) .. "|" .. ColorUtility.ToHtmlStringRGBA({ r = 1, g = 0, b = 0 }) .. "|" .. string.format('%.1f', c.a)
            """));
        // Five digits fit no accepted form. IsHtmlString answers false for bad text, while
        // ParseHtmlString raises an error in the script.
        Assert.Equal(false, _lua.DoString("return ColorUtility.IsHtmlString('#12345')"));
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("ColorUtility.ParseHtmlString('#zz0000')"));
        Assert.Contains("is not a colour", error.Message);
    }

    protected override void CleanUp() => _lua.Dispose();
}
