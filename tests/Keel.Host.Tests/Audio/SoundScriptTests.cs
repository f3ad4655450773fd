/*
 * Connects the sound manager with scripts in both directions: scripts call it, and its notices
 * arrive in the script function HandleEvent. The constructor writes a main script that records
 * each notice as "id=value" in a global table, which the tests read back through Lua. The last
 * test covers sounds from the resources folder, which are ready as soon as the call returns, so no
 * stepping is needed before looking them up.
 */
using Keel.Engine;
using Keel.Host.Audio;
using Keel.Host.Script;
using Keel.Host.Tests.Script;

namespace Keel.Host.Tests.Audio;

/// <summary>The scripts drive the sound manager and hear its UI sound notices; built-in sounds come from the resources folder.</summary>
public sealed class SoundScriptTests : HostStateTest
{
    private readonly ScriptFolder _scripts;
    private readonly CLuaManager _lua;

    public SoundScriptTests()
    {
        _scripts = new ScriptFolder();
        // InitLua needs main.lua to exist, so the script is written before the component is
        // created.
        _scripts.WriteScript("main.lua", """
            notices = {}
            function main() end
            function HandleEvent(id, value) notices[#notices + 1] = id .. "=" .. tostring(value) end
            """);
        _lua = new GameObject("Main Camera").AddComponent<CLuaManager>();
        _lua.InitLua();
    }

    [Fact]
    public void A_ui_sound_notice_reaches_the_scripts_as_id_kind_and_parameter()
    {
        // The flag is set through GetInstance and read through m_instance, which shows that
        // scripts reach the same object by both ways.
        var seen = _lua.Lua!.DoString("""
            local sounds = CSoundsManager.GetInstance()
            sounds:NotifyPlaySound("btn_ok", NotifySound.Toggle, "P")
            sounds.soundOff = true
            return notices[1] .. " " .. tostring(CSoundsManager.m_instance.soundOff)
            """);

        Assert.Equal("SOUND_NOTIFY=btn_ok|Toggle|P true", seen);
    }

    [Fact]
    public void A_widget_event_that_plays_a_sound_sends_its_notice_and_a_silent_one_does_not()
    {
        // The manager is created up front, before any widget sends its event.
        CSoundsManager.GetInstance();
        var loud = new GameObject("ok").AddComponent<Keel.Host.UI.CSendEvent>();
        loud.eventID = "BTN_OK";
        loud.targetKey = "bag";
        var silent = new GameObject("quiet").AddComponent<Keel.Host.UI.CSendEvent>();
        // The other widget leaves this flag alone and still sounds, so playing is the default.
        silent.bPlayVoice = false;
        silent.eventID = "BTN_QUIET";

        loud.sendEvent();
        silent.sendEvent();

        // HandleEvent records other events too, so only sound notices are kept. The fourth
        // argument of find turns patterns off and compares plain text.
        var notices = (string)_lua.Lua!.DoString("local t = {} for _, n in ipairs(notices) do if n:find('SOUND_NOTIFY', 1, true) then t[#t + 1] = n end end return table.concat(t, ';')")!;
        // The widget's event id becomes the sound id, its kind is SendEvent, and targetKey travels
        // as the parameter.
        Assert.Equal("SOUND_NOTIFY=BTN_OK|SendEvent|bag", notices);
    }

    [Fact]
    public void A_built_in_sound_is_made_once_under_its_name_and_played_again_from_the_cache()
    {
        var folder = Path.Combine(Root, "resources", "wav");
        Directory.CreateDirectory(folder);
        Game.App.ResourcesPath = Path.Combine(Root, "resources");
        // 800 samples at 8000 per second last 0.1 s, so the five frames of 0.05 s below outlast
        // the clip.
        File.WriteAllBytes(Path.Combine(folder, "ui_click_sound.wav"), AudioClipCodec.WriteWav(new short[800], 1, 8000));
        File.WriteAllText(Path.Combine(folder, "ui_click.json"), """
            { "name": "click", "components": [
              { "type": "AudioSource", "state": { "clip": "wav/ui_click_sound" } },
              { "type": "SoundPlayer", "state": { "playerMode": 0 } } ] }
            """);
        var sounds = CSoundsManager.GetInstance();

        _lua.Lua!.DoString("""CSoundsManager.GetInstance():PlaySoundByResource("ui_click")""");
        var player = sounds.GetSound("ui_click")!;
        // The object is named after the requested resource and not after the "click" in its
        // template, while clipName comes from the clip's own file.
        Assert.Equal(("ui_click", "ui_click_sound", true), (player.GameObject.Name, player.clipName, player.isPlay));
        for (var frame = 0; frame < 5; frame++) Game.Step(0.05f);
        Assert.False(player.isPlay);

        sounds.PlaySoundByResource("ui_click");
        Assert.Same(player, sounds.GetSound("ui_click"));
        Assert.True(player.isPlay);
    }

    protected override void CleanUp()
    {
        CSoundsManager.RemoveInstance();
        _scripts.Dispose();
        base.CleanUp();
    }
}
