/*
 * Runs the minimap view with hand-stepped frames of a sixtieth of a second, so that easing and
 * zoom can be worked out in advance. The map test sets its target from Lua, then compares the goal
 * in cameraPos and cameraRot with where the camera really is. The pinch test feeds scripted
 * touches to the zoom component and follows one gesture into the next, so its steps depend on
 * their order. The last test calls UI helpers from a script by class name.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Tests.Camera;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The sample's minimap view: the map camera's goal behind and above its target, its easing, and pinch zoom from two fingers.</summary>
public sealed class MinimapTests : ViewTest
{
    private CRealMap OpenMap()
    {
        // The view has to exist before GetComp can find the map component in it.
        Assert.NotNull(CMonUIManager.GetInstance().CreateUISync("ui_minimap", "ui_minimap", "", ""));
        return (CRealMap)CMonUIManager.GetInstance().GetComp("ui_minimap_tex", "ui_minimap", "CRealMap")!;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_goal_sits_behind_and_above_the_target_and_the_camera_eases_to_it_only_with_speed()
    {
        var map = OpenMap();
        var texture = map.texture!;
        Assert.Same(map.rt, texture.MainTexture);
        Assert.Equal((200, 200), (map.rt!.Width, map.rt.Height));
        Assert.Same(map.mapCamera, GameObject.Find(CRealMap.MapCameraName)!.GetComponent<Keel.Engine.Camera>());
        // Fog is switched on first so that both changes can be seen: the open map turns it off,
        // and closing the view brings it back.
        Game.Rendering.Settings.Fog = true;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3f, 0f, 5f);
        Lua.Lua!.DoString("""
            local map = CMonUIManager.GetInstance():GetComp('ui_minimap_tex', 'ui_minimap', 'CRealMap')
            map:SetTargetTrans(GameObject.Find('target').Transform)
            map:SetCameraParams(45, 10, 2, 0)
            """);
        Game.Step(1f / 60);
        Assert.False(Game.Rendering.Settings.Fog);

        // 45 degrees down, 10 away: about 7.07 behind and 7.07 + 2 above, looking down at 45 degrees.
        AssertNear(new Vector3(3f, 7.071f + 2f, 5f - 7.071f), map.cameraPos);
        AssertNear(new Vector3(45f, 0f, 0f), map.cameraRot);
        // Half a second passes with no speed set, and the camera is still at the origin although
        // its goal is elsewhere. QuickTransform is what moves it there at once.
        for (var i = 0; i < 30; i++) Game.Step(1f / 60);
        AssertNear(Vector3.Zero, map.mapCamera!.Transform.Position);
        map.QuickTransform();
        AssertNear(map.cameraPos, map.mapCamera.Transform.Position);
        // Looking down at 45 degrees splits the forward vector evenly between down and ahead,
        // 0.7071 each.
        AssertNear(new Vector3(0f, -0.7071f, 0.7071f), map.mapCamera.Transform.Forward);

        // With speed the camera eases after a moving target, a share of the way each frame.
        map.speed = 6f;
        target.Transform.Position += new Vector3(4f, 0f, 0f);
        Game.Step(1f / 60);
        // At speed 6 one frame covers 6/60, a tenth of the way. The goal moved from x = 3 to 7, so
        // the camera should be near 3.4.
        Assert.InRange(map.mapCamera.Transform.Position.X, 3.3f, 3.5f);
        // With a tenth of the gap closed in each frame, 120 more leave far less than the 0.01 that
        // AssertNear allows.
        for (var i = 0; i < 120; i++) Game.Step(1f / 60);
        AssertNear(map.cameraPos, map.mapCamera.Transform.Position);

        // Not following: the goal is where the scripts put it.
        map.SetIsFollow(false);
        // The first three numbers are the position and the last three the angles; 90 about x
        // points the camera straight down.
        map.SetCameraPR(1f, 40f, 2f, 90f, 0f, 0f);
        map.QuickTransform();
        AssertNear(new Vector3(1f, 40f, 2f), map.mapCamera.Transform.Position);
        AssertNear(-Vector3.UnitY, map.mapCamera.Transform.Forward);

        // The camera object is kept in a local because the view, and the map with it, is destroyed
        // on the next line.
        var camera = map.mapCameraGo!;
        CMonUIManager.GetInstance().DestoryUI("ui_minimap", "ui_minimap", "");
        Game.Step(1f / 60);
        Assert.False(camera.IsAlive);
        Assert.True(Game.Rendering.Settings.Fog);
    }

    [Fact]
    public void A_pinch_zooms_between_the_limits_holds_the_panel_still_and_the_next_pinch_starts_from_the_last_zoom()
    {
        OpenMap();
        var zoom = (CMinimapZoom)CMonUIManager.GetInstance().GetComp("ui_minimap_tex", "ui_minimap", "CMinimapZoom")!;
        var touches = new GameObject("touches").AddComponent<ScriptedTouches>();
        // The scripted source takes the place of the zoom's touch input and has to be set before
        // the first frame with fingers down.
        zoom.Touches = touches;
        var scroll = zoom.scrollView!;
        var picture = zoom.maps[0]!.Transform;
        Assert.Same(zoom.GameObject, picture.GameObject);

        touches.Two(new Vector2(500f, 300f), new Vector2(600f, 300f), TouchPhase.Began);
        // The frame in which the touches begin only takes their distance, 100 pixels, as the
        // starting point, so zoom stays at 1. The panel already stops scrolling here.
        Game.Step(1f / 60);
        Assert.False(scroll.Enabled);
        Assert.Equal(1f, zoom.zoomValue);
        // 100 pixels wider in one frame at 60 frames a second: a step of -10, half a unit of zoom.
        touches.Two(new Vector2(450f, 300f), new Vector2(650f, 300f), TouchPhase.Moved);
        Game.Step(1f / 60);
        Assert.Equal(-10f, zoom.offsetValue, 3);
        Assert.Equal(1.5f, zoom.zoomValue, 3);
        Assert.Equal(new Vector3(1.5f), picture.LocalScale);

        // Resting fingers keep the last step going, up to the limit.
        for (var i = 0; i < 5; i++) Game.Step(1f / 60);
        Assert.Equal(2f, zoom.zoomValue, 3);

        // One finger up: the panel scrolls again and the pinch is over.
        touches.One(new Vector2(450f, 300f), Vector2.Zero, TouchPhase.Stationary);
        Game.Step(1f / 60);
        Assert.True(scroll.Enabled);
        // Clearing the distance keeps the next pinch from being measured against the fingers of
        // this one.
        Assert.Equal(0f, zoom.lastDistance);

        // Pinching in from there: the zoom falls from 2, not from 1.
        touches.Two(new Vector2(400f, 300f), new Vector2(700f, 300f), TouchPhase.Began);
        Game.Step(1f / 60);
        // The fingers go from 300 to 240 pixels apart, which gives an offset of 6. That takes 6 *
        // 3 / 60 = 0.3 off the zoom, from 2 down to 1.7.
        touches.Two(new Vector2(430f, 300f), new Vector2(670f, 300f), TouchPhase.Moved);
        Game.Step(1f / 60);
        Assert.Equal(6f, zoom.offsetValue, 3);
        Assert.Equal(2f - 6f * 3f / 60f, zoom.zoomValue, 3);
        Assert.Equal(2f - 6f * 3f / 60f, Convert.ToDouble(Lua.Lua!.DoString(
            "return CMonUIManager.GetInstance():GetComp('ui_minimap_tex', 'ui_minimap', 'CMinimapZoom').zoomValue")), 3);
    }

    [Fact]
    public void Scripts_reach_the_helpers_by_their_class_names()
    {
        Lua.Lua!.DoString("""
            local views = CMonUIManager.GetInstance()
            views:CreateUISync('ui_character', 'ui_character', '', '')
            local title = views:GetComp('ui_character_title', 'ui_character', 'UILabel')
            TargetValue.setValue(title, 'UILabel', 'text', 'Hero')
            CGray.GetInstance():SetGray(views:GetGO('ui_character_close', 'ui_character'), nil)
            local screen = views:GetComp('ui_character_model', 'ui_character', 'CUI3DScreen')
            screen:OpenStudio('probe')
            studios = CUI3DStudio.studioCount
            screen.uiStudio:Horizontal(0.5)
            """);
        Assert.Equal("Hero", ((UILabel)CMonUIManager.GetInstance().GetComp("ui_character_title", "ui_character", "UILabel")!).text);
        Assert.True(((UISprite)CMonUIManager.GetInstance().GetComp("ui_character_close", "ui_character", "UISprite")!).colorChanged);
        Assert.Equal(1, Convert.ToInt32(Lua.Lua.DoString("return studios")));
    }
}
