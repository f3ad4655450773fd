/*
 * Checks that the settings window switches music, sound and the debug console, and that the
 * choices are stored and read again. The base class writes the three scripts; the test starts the
 * window's module, opens it with a key and clicks its buttons by calling their handlers. Each
 * click is checked in three places: the caption, the live state and the stored value.
 */
using Keel.Engine;
using Keel.Host.Audio;
using Keel.Host.Session;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The sample game's settings window, run from its own script on the real view.</summary>
public sealed class SettingsScreenTests() : SampleScreenTest("bus.lua", "sound.lua", "ui/settings.lua")
{
    private static CMonUIManager Views => CMonUIManager.GetInstance();

    private static string Caption(string name) => ((UILabel)Views.GetComp(name, "ui_settings", "UILabel")!).text;

    private static void Click(string button) => ((UIButton)Views.GetComp(button, "ui_settings", "UIButton")!).OnClick();

    [Fact]
    public void The_settings_switch_music_sound_and_the_console_and_the_next_start_keeps_them()
    {
        Run("Settings = require('game.ui.settings'); Settings.Start()");
        var window = Views.GetGO("ui_settings_win", "ui_settings")!;
        Assert.False(window.ActiveSelf);
        // The window exists but stays hidden until the O key; Tap runs the frames in which the
        // script can see the press.
        Tap(KeyCode.O);
        Assert.True(window.ActiveSelf);
        Assert.Equal(["音乐：开", "音效：开", "调试控制台：关"], [Caption("ui_lbl_music"), Caption("ui_lbl_sound"), Caption("ui_lbl_console")]);
        Assert.Null(DB.Console);

        Click("ui_btn_console");
        Assert.NotNull(DB.Console);
        Assert.Equal("调试控制台：开", Caption("ui_lbl_console"));
        Click("ui_btn_music");
        Click("ui_btn_sound");
        var sounds = CSoundsManager.GetInstance();
        Assert.True(sounds.musicOff && sounds.soundOff);
        Assert.Equal(["音乐：关", "音效：关"], [Caption("ui_lbl_music"), Caption("ui_lbl_sound")]);
        var data = GameData.GetInstance();
        // The stored values differ in sense: "1" means on for the console but off for music and
        // sound.
        Assert.Equal("1 1 1", string.Join(" ", data.GetLocalValue("local_debug_view"), data.GetLocalValue("settings_music_off"), data.GetLocalValue("settings_sound_off")));

        // The next start reads the stored choices before its first music.
        sounds.musicOff = sounds.soundOff = false;
        // The flags were just cleared by hand, so only the stored "1" values can make them true
        // again.
        Run("require('game.sound').Start()");
        Assert.True(sounds.musicOff && sounds.soundOff);

        // A second click reverses the first and overwrites the stored "1" with "0".
        Click("ui_btn_console");
        Assert.Null(DB.Console);
        Assert.Equal("0", data.GetLocalValue("local_debug_view"));
    }
}
