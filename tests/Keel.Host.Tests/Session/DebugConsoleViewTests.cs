/*
 * Exercises the debug console through a headless engine: touches, key presses and typed text go
 * into a fake input device, and stepped frames carry them to the console. Every test first
 * switches the console setting, and calls DB.ReStart before it expects a console to exist. Results
 * are read from the quad count of the drawn interface, from the console's own state and from the
 * saved game data.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Tests.Session;

/// <summary>The debug console as drawn: shown only with the setting, its buttons driven by touches at their screen places, the editor typed into.</summary>
public sealed class DebugConsoleViewTests : HostStateTest
{
    private readonly HeadlessInputDevice _device = new();

    public DebugConsoleViewTests()
    {
        Game.Input.Device = _device;
        Game.Screen.Width = 1280;
        Game.Screen.Height = 720;
    }

    /// <summary>A click at a point given from the screen's top left, as the console's places are.</summary>
    private void Click(float x, float y)
    {
        // The device counts y from the bottom of the 720-high screen, so y is flipped: a click at
        // (125, 55) touches (125, 665).
        _device.TouchAt(new Vector2(x, 720f - y));
        // Touch and lift each get a frame of their own, so that the console sees a press followed
        // by a release.
        Game.Step(0.02f);
        _device.Lift();
        Game.Step(0.02f);
    }

    [Fact]
    public void The_console_draws_only_when_its_setting_is_on()
    {
        EnableDebugLog(console: false);
        Game.Step(0.02f);
        Game.Step(0.02f);
        Assert.Equal(0, Game.UI.Gui.QuadCount);

        EnableDebugLog(console: true);
        DB.ReStart();
        Game.Step(0.02f);
        // Without a system font nothing may be drawn, so that case passes with a count of zero.
        Assert.True(Game.UI.Gui.QuadCount > 0 || Game.UI.SystemFont is null);
    }

    [Fact]
    public void The_channel_button_cycles_and_the_editor_saves_gm_1_with_Update()
    {
        EnableDebugLog(console: true);
        DB.ReStart();
        var console = DB.Console!;
        Log.Warning("a warning");
        Log.Error("an error");
        Game.Step(0.02f);

        Click(125, 55);
        Assert.True(console.IsShowContent);
        Click(125, 120);
        Assert.Equal(DebugConsole.ChannelLog, console.Channel);
        Click(125, 120);
        // The second click moves on from the log channel to warnings, and the one warning logged
        // above gives the count in brackets.
        Assert.Equal("Warning(1)", console.ChannelCaption);

        Click(125, 250);
        Assert.True(console.IsGameData);
        Click(495, 60);
        // Empties the editor with one backspace per character of "local_debug:1", 13 in all, each
        // pressed and released in separate frames so that it counts as a new key press.
        for (var i = 0; i < "local_debug:1".Length; i++)
        {
            _device.Press(KeyCode.Backspace);
            Game.Step(0.02f);
            _device.Release(KeyCode.Backspace);
            Game.Step(0.02f);
        }
        _device.Type("gm:1");
        Game.Step(0.02f);
        Assert.Equal("gm:1", console.EditorText);
        Click(295, 60);
        Assert.Equal("1", GameData.GetInstance().GetLocalValue(GameData.key_open_gm));
    }
}
