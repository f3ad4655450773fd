/*
 * Drives the sound manager over the small bundles that the base class builds, and checks what it
 * registers, plays, clones, fades and removes. A first play only starts a load, so the tests go
 * through PlayLoaded or step until the name is registered; a repeated play acts at once on the
 * registered player. Time moves only through Game.Step and Run, which lets the tests compare clip
 * lengths and volumes with exact frame counts. Registered players are found by name in m_dicAudio,
 * and extra copies of scene sounds in multiSoundPool.
 */
using Keel.Engine;
using Keel.Host.Audio;
using Keel.Host.Session;

namespace Keel.Host.Tests.Audio;

public sealed class CSoundsManagerTests : SoundTest
{
    [Fact]
    public void A_sound_loads_once_registers_under_its_name_below_the_root_and_plays_from_the_cache_after()
    {
        var player = PlayLoaded("hit_slash");
        Game.Step(0.05f);
        // Taken after the first load has finished, so the same count at the end proves that the
        // second play read no file.
        var filesRead = Game.Bundles.FilesRead;

        Assert.True(player.isPlay);
        Assert.Equal(("hit_slash", "hit_slash"), (player.GameObject.Name, player.clipName));
        Assert.Same(SoundRoot.Transform, player.Transform.Parent);
        // Six frames of 0.05 s make 0.3 s, past the 0.2 s the effect lasts.
        Run(EffectSeconds + 0.1f);
        Assert.False(Sounds.GetPlayStatus("hit_slash"));
        Assert.False(player.Enabled); // a single player switches itself off when its sound ended

        Sounds.PlaySound("hit_slash");
        Assert.True(Sounds.GetPlayStatus("hit_slash"));
        Assert.Same(player, Sounds.GetSound("hit_slash"));
        Settle();
        Assert.Equal(filesRead, Game.Bundles.FilesRead);
    }

    [Fact]
    public void No_name_and_unknown_names_are_ignored_and_objects_that_are_no_sound_are_not_kept()
    {
        // The text "nil" is treated like null and the empty string: no load starts and nothing is
        // registered.
        foreach (var name in new[] { null, "", "nil" }) Sounds.PlaySound(name);
        Sounds.StopSound("nil");
        Sounds.StopSound("never_played");
        Settle();
        Assert.Empty(Sounds.m_dicAudio);

        Sounds.PlaySound("no_player");
        Sounds.PlaySound("no_clip");
        Settle();
        Assert.Empty(Sounds.m_dicAudio);
        Assert.Empty(SoundRoot.Transform.Children);
        // The registry alone would not show an object that was created and then rejected, so the
        // scene is searched as well.
        Assert.Equal(0, CountNamed("no_player") + CountNamed("no_clip"));
        // Asked again, it is loaded again (from the pool's source), and again not kept.
        Sounds.PlaySound("no_player");
        Settle();
        Assert.Empty(Sounds.m_dicAudio);
        Assert.Equal(0, CountNamed("no_player"));
    }

    [Fact]
    public void A_scene_sound_overlaps_through_clones_and_reuses_an_idle_clone_after()
    {
        var first = PlayLoaded("wav_sce_steps");
        Sounds.PlaySound("wav_sce_steps");
        Sounds.PlaySound("wav_sce_steps");
        Game.Step(0.05f);

        // Three overlapping plays need the registered player and two clones; the pool holds the
        // clones and not the first player.
        var clones = Sounds.multiSoundPool["wav_sce_steps"];
        Assert.Equal(2, clones.Count);
        Assert.All(clones, c => Assert.True(c.GetComponent<SoundPlayer>()!.isPlay));
        Assert.True(first.isPlay);
        Assert.Equal(3, SoundRoot.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying));

        Run(SceneSeconds + 0.1f);
        // With all three idle, the first play goes to the registered player and the second to the
        // first clone. The second clone therefore stays silent and the pool does not grow.
        Sounds.PlaySound("wav_sce_steps");
        Sounds.PlaySound("wav_sce_steps");
        Assert.True(first.isPlay);
        Assert.True(clones[0].GetComponent<SoundPlayer>()!.isPlay);
        Assert.False(clones[1].GetComponent<SoundPlayer>()!.isPlay);
        Assert.Equal(2, clones.Count);

        // An effect that plays while playing restarts instead of overlapping.
        PlayLoaded("hit_slash");
        Sounds.PlaySound("hit_slash");
        Assert.False(Sounds.multiSoundPool.ContainsKey("hit_slash"));
    }

    [Fact]
    public void The_last_music_played_is_the_current_one_and_stop_all_sound_spares_it()
    {
        var login = PlayLoaded("wav_m_login");
        Assert.Same(login, Sounds.m_curBGMusic);
        // Stopping music does not unregister it; the next music to be played takes over as the
        // current one.
        Sounds.StopMusic();
        var world = PlayLoaded("wav_m_world");
        Assert.Same(world, Sounds.m_curBGMusic);
        Assert.False(login.isPlay);
        var hit = PlayLoaded("hit_slash");

        // Stops effects and leaves the current music running, whereas StopAll further down
        // silences the music too.
        Sounds.StopAllSound();
        Assert.True(world.isPlay);
        Assert.False(hit.isPlay);
        Run(1f);
        Assert.True(world.audioSource!.IsPlaying); // music loops

        Sounds.StopMusic();
        Assert.False(world.isPlay);
        // RePlay starts the current music again, which works because StopMusic keeps it as the
        // current one.
        Sounds.RePlay();
        Assert.True(world.isPlay);
        Sounds.StopAll();
        Assert.False(world.isPlay);
    }

    [Fact]
    public void The_global_switches_keep_music_or_effects_silent_and_scale_the_volume()
    {
        Sounds.soundOff = true;
        Sounds.PlaySound("hit_slash");
        Settle();
        // With effects off, the play is dropped before anything is registered. Music that is
        // switched off behaves differently: it is loaded, registered and made current, but not
        // started.
        Assert.Null(Sounds.GetSound("hit_slash"));
        var music = PlayLoaded("wav_m_login");
        Assert.True(music.isPlay); // music plays while sound effects are off

        Sounds.soundOff = false;
        Sounds.StopMusic();
        Sounds.musicOff = true;
        var world = PlayLoaded("wav_m_world");
        Assert.False(world.isPlay); // registered, not started
        Assert.Same(world, Sounds.m_curBGMusic);
        var hit = PlayLoaded("hit_slash");
        Assert.True(hit.isPlay);

        Sounds.gVolume = 0.5f;
        Game.Step(0.05f);
        // The template's volume of 0.8 times the global 0.5 gives 0.4, written to the source when
        // the player steps.
        Assert.Equal(0.4f, hit.audioSource!.Volume, 4);
        // This writes to the source directly, so the value lasts only until the next step computes
        // the volume again.
        Sounds.SetSoundVolume("hit_slash", 0.1f);
        Assert.Equal(0.1f, hit.audioSource.Volume, 4);
        Game.Step(0.05f);
        Assert.Equal(0.4f, hit.audioSource.Volume, 4); // a stepping player returns to its volume times the global one
    }

    [Fact]
    public void In_an_ios_test_build_outside_release_no_sound_starts()
    {
        GlobalPath.package_type = (int)PACKAGE_TYPE.IOS_L;
        GlobalPath.isRelease = false;
        var sounds = Sounds;

        sounds.PlaySound("hit_slash");
        // The load still runs and registers the player in this setting; only the start is held
        // back.
        Assert.True(StepUntil(() => sounds.GetSound("hit_slash") is not null));
        Assert.False(sounds.GetSound("hit_slash")!.isPlay);
        Assert.False(sounds.GetSound("hit_slash")!.audioSource!.IsPlaying);
    }

    [Fact]
    public void Weak_mode_fades_every_playing_sound_by_3_hundredths_a_frame_and_removes_it_at_0()
    {
        var music = PlayLoaded("wav_m_login");
        PlayLoaded("wav_sce_steps");
        Sounds.PlaySound("wav_sce_steps");
        var clone = Sounds.multiSoundPool["wav_sce_steps"][0];
        Game.Step(0.01f);
        Sounds.SetSoundWeak(true);

        Game.Step(0.01f);
        // One weak frame takes 0.03 from the template's 0.8.
        Assert.Equal(0.77f, music.audioSource!.Volume, 4);
        // 0.8 reaches 0 after 27 frames; the next frame finds it there and removes the sound.
        for (var frame = 1; frame < 27; frame++) Game.Step(0.01f);
        // After 26 frames 0.02 is left, and the 27th stops at 0 instead of going below. Reaching 0
        // does not yet remove the sound.
        Assert.True(music.IsAlive);
        Assert.Equal(0f, music.audioSource.Volume, 4);
        Game.Step(0.01f);
        Game.Step(0.01f);
        Assert.False(music.IsAlive);
        Assert.Null(Sounds.GetSound("wav_m_login"));
        Assert.Null(Sounds.m_curBGMusic);
        Assert.Null(Sounds.GetSound("wav_sce_steps"));
        Assert.False(clone.IsAlive); // clones go with their own object
        Assert.Empty(Sounds.multiSoundPool["wav_sce_steps"]);
    }

    [Fact]
    public void Remove_release_clear_and_clearing_the_objects_let_names_load_afresh()
    {
        var hit = PlayLoaded("hit_slash");
        var music = PlayLoaded("wav_m_login");
        Sounds.StopSound("wav_m_login");
        Sounds.PlaySound("hit_slash"); // loading the music may have taken longer than the hit lasts
        // Release destroys the effect although it is playing, and spares the music although it is
        // stopped.
        Sounds.Release();
        Game.Step(0.01f);
        Assert.False(hit.IsAlive);
        Assert.True(music.IsAlive);

        Sounds.ClearWavGameObject();
        Assert.False(music.IsAlive);
        var again = PlayLoaded("wav_m_login");
        Assert.NotSame(music, again);
        Assert.True(again.isPlay);

        // Clear only forgets the names; the player objects stay alive, unlike after
        // ClearWavGameObject.
        Sounds.Clear();
        Assert.Empty(Sounds.m_dicAudio);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void Effect_timelines_play_and_stop_their_sounds_through_the_manager()
    {
        var links = Keel.Host.Effects.EffectLinks.Current;
        links.PlaySound!("hit_slash");
        // Playing through the link loads the bundle first, so the status is polled; stopping takes
        // effect at once.
        Assert.True(StepUntil(() => Sounds.GetPlayStatus("hit_slash")));
        links.StopSound!("hit_slash");
        Assert.False(Sounds.GetPlayStatus("hit_slash"));
    }

    /// <summary>
    /// Find yields a single object, so the result is 0 or 1 however many objects share the name.
    /// </summary>
    private static int CountNamed(string name) => GameObject.Find(name) is null ? 0 : 1;
}
