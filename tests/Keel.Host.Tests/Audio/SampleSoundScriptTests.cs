/*
 * Runs the sample game's own sound script against the real sound manager and checks which sounds
 * its bus events lead to. The constructor prepares the game's files and a main script that starts
 * game.sound, then brings up Lua on the main camera object. The test sends events with Emit and
 * steps the game with StepUntil until the manager reports the expected sounds, since each may have
 * to load first.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Audio;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Tests.Script;

namespace Keel.Host.Tests.Audio;

/// <summary>The sample game's sound module, as shipped, over the sample bundles and the bus: headless.</summary>
public sealed class SampleSoundScriptTests : HostStateTest
{
    private readonly CLuaManager _lua;

    public SampleSoundScriptTests()
    {
        BuiltIn[GlobalPath.PATH_RESOURCE_DATA_GAME] = "{}";
        // The main function given here starts only the sound module, so it has to be in place
        // before InitLua.
        SampleGame.Prepare(Root, "function main() require('game.sound').Start() end\n");
        _lua = new GameObject(CCameraControl.MainCameraName).AddComponent<CLuaManager>();
        _lua.InitLua();
    }

    private bool StepUntil(Func<bool> done)
    {
        var patience = System.Diagnostics.Stopwatch.StartNew();
        // The limit is thirty seconds of real time, not game time. The short sleep leaves time
        // between frames for loading that goes on outside them.
        while (!done() && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            Game.Step(1f / 60);
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// The text is pasted into Lua source as the argument list, so strings need their own Lua
    /// quotes, as in 'LEVEL_UP', 1, 2.
    /// </summary>
    private void Emit(string call) => _lua.Lua!.DoString("require('game.bus').Emit(" + call + ")", "probe");

    [Fact]
    public void The_login_theme_gives_way_to_the_world_theme_and_hits_and_level_ups_are_heard()
    {
        var sounds = CSoundsManager.GetInstance();
        Assert.True(StepUntil(() => sounds.GetPlayStatus("wav_m_login")));
        var login = sounds.m_curBGMusic!;
        Assert.Equal(PlayerMode.LOOP, login.playerMode);

        Emit("'WORLD_ENTERED'");
        Assert.True(StepUntil(() => sounds.GetPlayStatus("wav_m_world") && sounds.GetPlayStatus("wav_sce_wind")));
        Assert.Equal("wav_m_world", sounds.m_curBGMusic!.clipName);
        Assert.False(login.isPlay);

        Emit("'AVATAR_HIT', 7, 120, 'crit', 1");
        Emit("'LEVEL_UP', 1, 2");
        // Each is seen playing, not necessarily both at once: one may load after the short other has ended.
        bool hitHeard = false, levelUpHeard = false;
        Assert.True(StepUntil(() =>
        {
            // The flags keep a sighting from an earlier frame, so a sound that has ended by the
            // next poll still counts.
            hitHeard |= sounds.GetPlayStatus("snd_hit_crit");
            levelUpHeard |= sounds.GetPlayStatus("snd_levelup");
            return hitHeard && levelUpHeard;
        }));
        // Entering again keeps the theme and the wind playing rather than starting them over.
        var world = sounds.m_curBGMusic;
        // Moves the theme well away from its start; a restart would then show as a playback time
        // close to 0.
        Game.Step(0.5f);
        var into = world.audioSource!.Time;
        Emit("'WORLD_ENTERED'");
        Game.Step(0.05f);
        Assert.True(world.audioSource.Time >= into);
        Assert.False(sounds.multiSoundPool.ContainsKey("wav_sce_wind")); // one wind, not two
        Assert.True(!LogLines.Any(l => l.Kind is LogKind.Error or LogKind.Exception), string.Join("\n", LogLines.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Text)));
    }

    protected override void CleanUp()
    {
        // The instance is held statically and would otherwise reach the next test with this one's
        // sounds.
        CSoundsManager.RemoveInstance();
        base.CleanUp();
    }
}
