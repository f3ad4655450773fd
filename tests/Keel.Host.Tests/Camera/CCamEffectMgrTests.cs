/*
 * Exercises the manager that puts timed effects on the main camera, with the film effect as the
 * example. Play adds an entry and, for a known kind, a component on the camera; each frame counts
 * the entry's time down and removes both when it runs out. The manager is enabled only while it
 * has work, and needs one frame with no entries left to switch itself off. The rig supplies the
 * camera and the frames, and must exist before the manager is asked for.
 */
using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Host.Tests.Camera;

public sealed class CCamEffectMgrTests
{
    private readonly CameraRig _rig = new();
    private readonly CCamEffectMgr _manager;

    public CCamEffectMgrTests() => _manager = CCamEffectMgr.GetInstance()!;

    /// <summary>
    /// Looked up afresh on each use, so it turns null once the component has been removed from the
    /// camera.
    /// </summary>
    private CClassicFilmCam? Film => _rig.CameraObject.GetComponent<CClassicFilmCam>();

    [Fact]
    public void The_manager_is_put_on_the_main_camera_disabled_and_is_one_per_client()
    {
        Assert.Same(_rig.CameraObject, _manager.GameObject);
        Assert.False(_manager.Enabled);
        Assert.Same(_manager, CCamEffectMgr.GetInstance());
        _manager.Stop(CCamEffectMgr.ClassicFilm);
        Assert.False(_manager.Enabled);

        // A new host session starts without the old manager, and asking for one then gives null.
        _ = new Keel.Host.Session.HostSession();
        Assert.Null(CCamEffectMgr.GetInstance());
    }

    /// <summary>
    /// Whole milliseconds matter in the second row: a frame of 1/60 s counts as 16, so six frames
    /// make 96 and the seventh passes 100.
    /// </summary>
    [Theory]
    // frame seconds, effect milliseconds, frames it runs (each frame counts its whole milliseconds)
    [InlineData(0.25f, 3000, 12)]
    [InlineData(1f / 60f, 100, 7)]
    [InlineData(0.1f, 50, 1)]
    public void A_timed_effect_ends_once_its_frames_add_up_to_its_time(float frame, int milliseconds, int frames)
    {
        _manager.Play(CCamEffectMgr.ClassicFilm, milliseconds);
        Assert.True(_manager.Enabled);
        Assert.True(Film is { isPlaying: true, isInit: true });
        _rig.Frames(frame, frames - 1);
        Assert.NotNull(Film);
        _rig.Frames(frame);
        Assert.Null(Film);
        Assert.Empty(_manager.Entries!);
        // The frame that removes the last entry leaves the manager enabled; the following frame
        // finds the list empty, disables it and drops the list.
        Assert.True(_manager.Enabled);
        _rig.Frames(frame);
        Assert.False(_manager.Enabled);
        Assert.Null(_manager.Entries);
    }

    [Fact]
    public void Playing_a_running_kind_again_keeps_the_one_entry_and_its_time()
    {
        _manager.Play(CCamEffectMgr.ClassicFilm, 3000);
        _rig.Frames(0.25f, 4);
        var film = Film;
        _manager.Play(CCamEffectMgr.ClassicFilm, 3000);
        Assert.Single(_manager.Entries!);
        Assert.Same(film, Film);
        // Four frames have used 1000 of the 3000 ms, so eight more finish it. Had the second Play
        // restarted the time, the film would still be running here.
        _rig.Frames(0.25f, 8);
        Assert.Null(Film);
    }

    [Fact]
    public void An_effect_without_a_time_runs_until_stopped_and_an_unknown_kind_counts_down_without_a_component()
    {
        _manager.Play(CCamEffectMgr.ClassicFilm, 0);
        // Kind 9 has no component, but its entry still lives for its 500 ms.
        _manager.Play(9, 500);
        Assert.Null(_manager.Entries![1].CamEffect);
        // Forty frames are ten seconds: far more than the 500 ms entry needs, while a time of 0
        // never runs out.
        _rig.Frames(0.25f, 40);
        Assert.NotNull(Film);
        Assert.Single(_manager.Entries);

        // Kept in a local because the lookup no longer finds the component after it is removed.
        var film = Film!;
        _manager.Stop(CCamEffectMgr.ClassicFilm);
        // Stop removes the entry immediately; the component is checked one frame later.
        Assert.Empty(_manager.Entries);
        _rig.Frames(0.25f);
        Assert.False(film.IsAlive);
        Assert.False(film.isPlaying);
        Assert.Null(Film);
        Assert.False(_manager.Enabled);
    }

    [Fact]
    public void A_film_whose_shader_is_missing_stops_at_once_and_disabling_a_film_stops_it()
    {
        var missing = _rig.CameraObject.AddComponent<CClassicFilmCam>();
        missing.m_ShaderEfxName = "Game/NoSuchEffect";
        missing.PlayEffect();
        Assert.False(missing.isPlaying);
        Assert.False(missing.Enabled);

        var film = _rig.CameraObject.AddComponent<CClassicFilmCam>();
        film.PlayEffect();
        Assert.True(film.isPlaying);
        // Disabling also undoes the initialisation, so the PlayEffect that follows has to set the
        // film up again and enable it.
        film.Enabled = false;
        Assert.False(film.isPlaying);
        Assert.False(film.isInit);
        film.PlayEffect();
        Assert.True(film is { isPlaying: true, Enabled: true });
    }
}
