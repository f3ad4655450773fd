using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Client;

/// <summary>
/// The objects of the start scene, before the start-up component runs: the main camera, the UI
/// and sound roots the camera control takes up, and the frame-rate corner. Everything the world
/// shows comes later from the scripts, out of the bundles.
/// </summary>
internal static class StartScene
{
    public static void Build()
    {
        var camera = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 55f;
        view.FarClipPlane = 300f;
        new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        new GameObject(CCameraControl.SoundRootName);
        camera.AddComponent<FrameRateLabel>();
    }
}
