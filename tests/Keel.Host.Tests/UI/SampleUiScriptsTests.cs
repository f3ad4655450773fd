/*
 * Runs the sample's shipped plate, chat and cooldown scripts on real widgets and checks what they
 * draw. The constructor copies the script files into the test's script folder and leaves the bus
 * in a Lua global. Each test then starts the modules it needs, emits bus events from Lua chunks
 * and reads the resulting widgets from C#. A module has to be started before the events meant for
 * it are emitted.
 */
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The sample game's plate, chat and cooldown scripts, as shipped, driven through the bus.</summary>
public sealed class SampleUiScriptsTests : HeadsTest
{
    public SampleUiScriptsTests()
    {
        var game = Path.Combine(ContentAssets(), "..", "LuaScript", "game");
        foreach (var module in new[] { "bus.lua", "ui/heads.lua", "ui/chat.lua", "ui/cooldown.lua" })
            Scripts.WriteScript("game/" + module, File.ReadAllText(Path.Combine(game, module)));
        // Assigned without local, so bus stays a global that later, separate chunks can use;
        // require finds the module only once its file is written.
        Run("bus = require 'game.bus'");
    }

    private object? Run(string chunk) => Lua.Lua!.DoString(chunk);

    /// <summary>
    /// Steps the game until the floating numbers exist, for at most 20 seconds of real time. On a
    /// timeout it returns quietly, and the test fails later, where it uses the null instance.
    /// </summary>
    private void WaitForNumbers()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (CFloatDamage.GetInstance() is null && DateTime.UtcNow < until)
        {
            Game.Step(0.02f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Characters_get_filled_plates_numbers_by_kind_and_their_bar_follows_the_hits()
    {
        var player = Character(Player);
        Character(7, 2f);
        Run("require('game.ui.heads').Start()");
        WaitForNumbers();
        Run("""
            bus.Emit('PLAYER_READY', CAvatarManager.GetInstance():GetMyself())
            bus.Emit('AVATAR_SPAWN', CAvatarManager.GetInstance():GetCAvatar(7), { uid = 7, name = '野猪', kind = 'monster', level = 3, hp = 200, maxHp = 200 })
            bus.Emit('AVATAR_HIT', 7, 50, 'crit', 1)
            """);
        var plates = CAvatarHeadUIManager.GetInstance()!;
        var boar = plates.GetUIComp(7)!;
        // A hit of 50 on 200 health leaves 150, and 150 / 200 = 0.75.
        Assert.Equal(("[ff8c80]Lv.3 野猪[-]", "hp_fill_red", 0.75f, "icon_monster"), (boar.m_lblName!.text, boar.m_sphpSlider!.spriteName, boar.m_hpSlider!.value, boar.m_spIcon!.spriteName));
        var hero = plates.GetUIComp(player.avatarUid)!;
        Assert.Equal(("Lv.1 勇者", "title_1", true, 391), (hero.m_lblName!.text, hero.m_spTitle!.spriteName, hero.m_lblGuildName!.Enabled, hero.m_lblName.depth));
        var numbers = CFloatDamage.GetInstance()!;
        // Digits are private-use glyphs with a block per kind: 50 is E000 + 5 and E000 + 0 here,
        // while the heal of 20 below is E020 + 2 and E020 + 0 after a leading E02A.
        Assert.Equal(("\uE005\uE000", 42), (numbers.mUsingList[0].label!.text, numbers.mUsingList[0].label!.fontSize));

        Run("bus.Emit('AVATAR_HIT', 7, 20, 'heal', 1)");
        Game.Step(0.02f);
        Assert.Equal("\uE02A\uE022\uE020", numbers.mUsingList[^1].label!.text);
        // The heal brings 150 back to 170, and 170 / 200 = 0.85.
        Assert.Equal(0.85f, boar.m_hpSlider.value, 0.001);
        Run("bus.Emit('AVATAR_GONE', 7)");
        Assert.False(plates.CheckUI(7));
    }

    [Fact]
    public void Chat_lines_show_their_faces_and_a_cooldown_runs_on_the_skill_bar_when_there_is_one()
    {
        Run("require('game.ui.chat').Start(); require('game.ui.cooldown').Start()");
        Run("bus.Emit('CHAT_LINE', 'world', '勇者', '你好#$02#朋友')");
        var line = (UILabel)Run("return require('game.ui.chat').slots[1].label")!;
        Assert.Contains("[ffffff00]", line.text);
        Assert.StartsWith("[ffd24a]勇者[-]: 你好", line.text);
        var face = line.Transform.GetChild(0).GameObject;
        Assert.True(face.ActiveSelf);
        Assert.Equal("proIcon_02", face.GetComponent<UISprite>()!.spriteName);

        // No skill bar yet: nothing happens.
        Run("bus.Emit('SKILL_COOLDOWN', 1, 3)");
        var bar = new GameObject("ui_skillbar");
        var button = new GameObject("skill_2");
        button.Transform.SetParent(bar.Transform, worldPositionStays: false);
        button.AddComponent<UISprite>().SetDimensions(90, 90);
        // Slot 2 is matched by name to the child skill_2 under ui_skillbar, so renaming either
        // object breaks the lookup.
        Run("bus.Emit('SKILL_COOLDOWN', 2, 3)");
        Game.Step(0.02f);
        var timer = button.GetComponentInChildren<CDManager>()!;
        // One step leaves 2.98 seconds, which is cut to 2.9; rounding would show 3.0.
        Assert.Equal(("2.9", 90), (timer.lblNum!.text, timer.uiSprite!.width));
        Assert.Equal(UISpriteType.Filled, ((UISprite)timer.uiSlider!.foregroundWidget!).type);
    }
}
