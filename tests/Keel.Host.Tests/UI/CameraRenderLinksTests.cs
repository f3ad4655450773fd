/*
 * Drives the camera control's shadow setting and reads the outcome from the engine's rendering
 * settings. The camera, its UI links and the control share one object that carries the main
 * camera's name.
 */
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.UI;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.UI;

/// <summary>The camera control's render settings reach the renderer through the UI's camera links.</summary>
public sealed class CameraRenderLinksTests
{
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();

    [Fact]
    public void Shadow_quality_turns_shadows_off_at_minus_one_and_takes_the_far_plane_for_a_negative_distance()
    {
        Log.EchoToConsole = false;
        var camera = new GameObject(CCameraControl.MainCameraName);
        camera.AddComponent<EngineCamera>().FarClipPlane = 120f;
        camera.AddComponent<CameraUILinks>();
        var control = camera.AddComponent<CCameraControl>();
        var settings = _engine.Rendering.Settings;

        control.SetShadowQuality(-1, 30f);
        Assert.Equal(ShadowQuality.Disable, settings.Shadows);
        Assert.Equal(30f, settings.ShadowDistance);

        // A negative distance gives way to the camera's FarClipPlane, so the 120 set above must
        // come back, while quality 2 goes through as the shadow resolution.
        control.SetShadowQuality(2, -1f);
        Assert.Equal(ShadowQuality.All, settings.Shadows);
        Assert.Equal(2, settings.ShadowResolution);
        Assert.Equal(120f, settings.ShadowDistance);
    }
}
