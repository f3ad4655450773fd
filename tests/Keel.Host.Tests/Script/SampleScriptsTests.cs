/*
 * Runs the shipped Lua scripts against the real host classes. The constructor builds the UI root,
 * the camera with its control and Lua manager, and a copy of the scripts whose main() enters the
 * world; each test then calls InitLua itself and steps frames until the hero is there. From there
 * a test raises bus events from Lua or presses keys, steps on, and looks at the host objects that
 * should have changed. Two of the tests set things up before InitLua or step by hand, so the
 * constructor stops short of starting Lua.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Effects;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Script;

/// <summary>The sample game's scripts, as shipped, build the world from the sample bundles: headless, without a window.</summary>
public sealed class SampleScriptsTests : HostStateTest
{
    /// <summary>
    /// Only attached in the constructor. Its Lua is used after a test has called InitLua, which has
    /// to come after SampleGame.Prepare has set the script folder.
    /// </summary>
    private readonly CLuaManager _lua;

    public SampleScriptsTests()
    {
        BuiltIn[GlobalPath.PATH_RESOURCE_DATA_GAME] = "{}";
        // Both objects carry the names CCameraControl holds as constants, and both exist before
        // the scripts start, since the scripts ask for CCameraControl.GetInstance() while the
        // player enters.
        _ = new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        var camera = new GameObject(CCameraControl.MainCameraName);
        camera.AddComponent<Keel.Engine.Camera>();
        camera.AddComponent<CCameraControl>();
        _lua = camera.AddComponent<CLuaManager>();
        // The shipped scripts, with a main() that enters at once as the game server's answer to "enter" would.
        SampleGame.Prepare(Root, """
            local world = require 'game.world'
            local bus = require 'game.bus'
            function main()
              bus.On('PLAYER_READY', function(avatar) ready = avatar.avatarUid end)
              world.Enter({ uid = 7, name = 'hero', x = 0, z = 0, hp = 200, maxHp = 200, level = 1 })
            end
            """);
    }

    /// <summary>
    /// Advances the game by fixed frames of 1/60 s, so waits are counted in game time: Step(150) is
    /// 2.5 seconds. The millisecond of sleep gives the loader's worker threads real time between
    /// two frames.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step(1f / 60);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_world_module_enters_the_world_the_camera_follows_the_hero_and_the_effects_answer_the_bus()
    {
        _lua.InitLua();
        // Bundles load on worker threads: under a loaded machine that takes more frames, so the patience is in time.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (CAvatarManager.GetInstance().GetMyself() is null && patience.Elapsed < TimeSpan.FromSeconds(30)) Step(1);

        // The handler in the appended main() put the avatar's uid in the Lua global ready, so 7
        // proves the event arrived with the player just entered. Convert.ToInt64 takes whichever
        // number type Lua hands back.
        Assert.Equal(7L, Convert.ToInt64(_lua.Lua!.DoString("return ready", "probe")));
        var hero = GameObject.Find("ava_hero");
        Assert.NotNull(GameObject.Find("sce_ground"));
        Assert.NotNull(hero);
        Assert.Same(hero.Transform, CCameraControl.GetInstance()!.m_targetTrans);

        // What the world announces: the player ready, a blow on the hero, a level gained.
        _lua.Lua!.DoString("""
            local bus = require 'game.bus'
            local me = CAvatarManager.GetInstance():GetMyself()
            bus.Emit('PLAYER_READY', me)
            bus.Emit('PLAYER_READY', me)
            bus.Emit('AVATAR_HIT', me.avatarUid, 30, 'crit', 0)
            bus.Emit('LEVEL_UP', me.avatarUid, 2)
            """, "probe");
        var effects = CEfxManager.GetInstance()!;
        var aura = effects.GetEffectByKey("player_aura")!;
        Assert.Same(hero.Transform, aura.Transform.Parent);
        // PLAYER_READY came once on entering and twice more from the probe, yet one aura may hang
        // under the hero: a repeated event must not stack effects.
        Assert.Single(hero.GetComponentsInChildren<CEController>(), c => c.Name == "efx_aura");
        Assert.Contains(hero.GetComponentsInChildren<CEController>(), c => c.Name == "efx_levelup" && c.IsPlay);
        var spark = GameObject.Find("efx_hit")!.GetComponent<CEController>()!;
        Assert.True(spark.IsPlay);
        // The spark sits 1.2 above the hero's origin. It is compared by distance, with a small
        // tolerance for float arithmetic.
        Assert.True(Vector3.Distance(hero.Transform.Position + new Vector3(0f, 1.2f, 0f), spark.Transform.Position) < 1e-4f);
        Assert.Equal(1.6f, spark.m_preScaleFactor);
        // The level-up's slow-motion beat stretches the spark's lifetime a little.
        Step(150);
        // After 2.5 seconds of frames the one-shot spark has gone back for reuse and the time
        // scale is 1 again, while the aura, which has no end, still plays.
        Assert.True(spark.isRecycle);
        Assert.Equal(1f, Game.Clock.TimeScale);
        Assert.True(aura.IsPlay);

        // A second call, as a second answer of the server, builds nothing more.
        _lua.Lua!.DoString("require('game.world').Enter({ uid = 8, name = 'again', x = 0, z = 0, hp = 1, maxHp = 1, level = 1 })", "probe");
        // Five frames give a wrongly built second avatar the chance to show up before the roots
        // are counted.
        Step(5);
        Assert.Single(Game.Objects.Roots, o => o.Name == "ava_hero");
        Assert.DoesNotContain(LogLines, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_minimap_follows_the_player_and_the_character_panel_shows_a_copy_of_it_and_opens_and_closes_with_the_c_key()
    {
        var keys = new HeadlessInputDevice();
        // The device is replaced before the scripts start, so every key they see comes from this
        // test.
        Game.Input.Device = keys;
        _lua.InitLua();
        var patience = System.Diagnostics.Stopwatch.StartNew();
        Keel.Host.UI.CRealMap? map = null;
        // GetComp may find nothing while the view is still loading, and the cast passes that null
        // on. The loop therefore waits for both the map and its target, because the map can exist
        // before the hero does.
        while ((map?.targetTrans is null) && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            Step(1);
            map = Keel.Host.UI.CMonUIManager.GetInstance().GetComp("ui_minimap_tex", "ui_minimap", "CRealMap") as Keel.Host.UI.CRealMap;
        }
        var hero = GameObject.Find("ava_hero")!;
        Assert.Same(hero.Transform, map!.targetTrans);
        Assert.NotNull(hero.Transform.Find("map_marker"));
        Step(60);
        // One second of frames after the target was set, the map camera must have taken its place
        // well above the ground.
        Assert.True(map.mapCamera!.Transform.Position.Y > 10f, $"map camera at {map.mapCamera.Transform.Position}");

        // The key is held for two frames and then let go. The release matters: without it the
        // second press further down would not be a new one, and the panel would not close.
        keys.Press(KeyCode.C);
        Step(2);
        keys.Release(KeyCode.C);
        Step(2);
        var views = Keel.Host.UI.CMonUIManager.GetInstance();
        var panel = views.GetGO("ui_character", "ui_character")!;
        Assert.True(panel.ActiveInHierarchy);
        var screen = (Keel.Host.UI.CUI3DScreen)views.GetComp("ui_character_model", "ui_character", "CUI3DScreen")!;
        var studio = screen.uiStudio!;
        // The studio counts two models, and the hero's copy is the second child of its container,
        // hence index 1 below.
        Assert.Equal(2, studio.mModelCount);
        var copy = studio.containerTF!.GetChild(1);
        // Dragging on the panel must turn the copy, not the hero in the world.
        Assert.Same(copy, ((Keel.Host.UI.CDragRotate)views.GetComp("ui_character_model", "ui_character", "CDragRotate")!).target);
        Assert.Equal(Layers.UI3D, copy.GameObject.Layer);
        // The marker belongs to the minimap. It has to be gone from the copy and still be on the
        // hero, so removing it may touch the copy only.
        Assert.Null(copy.Find("map_marker"));
        Assert.NotNull(hero.Transform.Find("map_marker"));
        // The power text and the experience bar are read after another 1.5 seconds of game time,
        // when they must show their final values; the bar is compared to three decimals.
        Step(90);
        Assert.Equal("战力 1280", ((UILabel)views.GetComp("ui_character_power", "ui_character", "UILabel")!).text);
        Assert.Equal(0.62f, ((UIProgressBar)views.GetComp("ui_character_exp", "ui_character", "UIProgressBar")!).value, 3);

        keys.Press(KeyCode.C);
        Step(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.DoesNotContain(LogLines, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Entering_the_world_flies_the_camera_in_and_hands_it_to_the_follow_camera_and_crits_shake_it()
    {
        _lua.InitLua();
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (CAvatarManager.GetInstance()?.GetMyself() is null && patience.Elapsed < TimeSpan.FromSeconds(30)) Step(1);
        var control = CCameraControl.GetInstance()!;
        var camera = control.GameObject;
        var path = camera.GetComponent<CamPathTween>()!;
        var lua = _lua.Lua!;
        // Puts the module in a global so that the next chunk can call it. require returns the
        // module already loaded, the same one the game uses.
        lua.DoString("camera = require('game.camera')", "probe");
        var hero = CAvatarManager.GetInstance()!.GetMyself()!.Transform.Position;
        // The script returns the path as text with points parted by '|'. The last part is the
        // landing point: "...|1,2.5,3" gives 1, 2.5 and 3. The invariant culture keeps the decimal
        // point readable on every machine.
        var landing = ((string)lua.DoString("return camera.EnterPathAt(CCameraControl.GetInstance(), CAvatarManager.GetInstance():GetMyself().m_transform.Position)")!)
            .Split('|')[^1].Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        // The world announced itself as the player arrived, and the fly-in began.
        Assert.True(path.Enabled);
        Assert.False(control.IsFollow);
        var blurred = false;
        // At most 600 frames, ten seconds of game time, and the loop ends as soon as the tween
        // switches itself off. OnLateUpdate is called by hand after each frame, so it has also run
        // after the landing frame when the positions are compared.
        for (var frame = 0; frame < 600 && path.Enabled; frame++)
        {
            Game.Step(1f / 60);
            control.OnLateUpdate();
            // A frame or two of the flight has passed since then: the camera is just past the first key point.
            if (frame == 0) Assert.True(Vector3.Distance(hero + new Vector3(4.77f, 7f, 7.63f), camera.Transform.Position) < 0.3f, $"hero {hero}, camera {camera.Transform.Position}");
            // Remembers blur seen in any frame, because it must be off again at the end; a camera
            // without the component counts as not blurred.
            blurred |= camera.GetComponent<MotionBlur>() is { Enabled: true };
        }
        Assert.False(path.Enabled);
        Assert.True(blurred);
        Assert.False(camera.GetComponent<MotionBlur>()!.Enabled);
        Assert.True(control.IsFollow);
        // The follow camera took over where the fly-in landed: no jump.
        Assert.True(Vector3.Distance(new Vector3(landing[0], landing[1], landing[2]), camera.Transform.Position) < 0.01f,
            $"landed at {string.Join(",", landing)}, follows from {camera.Transform.Position}");

        // A normal blow on another avatar, uid 1, must not shake the camera. This comes before the
        // crit on the player, uid 7, since a running shake would hide the difference.
        lua.DoString("require('game.bus').Emit('AVATAR_HIT', 1, 40, 'normal', 2)", "probe");
        Assert.False(control.m_vibrateInfo.isVibrating);
        lua.DoString("require('game.bus').Emit('AVATAR_HIT', 7, 90, 'crit', 1)", "probe");
        Assert.True(control.m_vibrateInfo.isVibrating);
        lua.DoString("require('game.bus').Emit('AVATAR_DIED', 7)", "probe");
        // The player's death starts exactly one camera effect, the film one; neither of the two
        // blows may have left an entry.
        Assert.IsType<CClassicFilmCam>(Assert.Single(CCamEffectMgr.GetInstance()!.Entries!).CamEffect);
        Assert.DoesNotContain(LogLines, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
