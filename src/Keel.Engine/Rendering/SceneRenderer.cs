namespace Keel.Engine;

/// <summary>Draws one frame of an engine into a backend: clear, the 3D scene from the main camera, then the overlay.</summary>
public static class SceneRenderer
{
    /// <summary>Draws everything but does not end the frame, so that the caller can take a screenshot first.</summary>
    public static void Draw(Engine engine, IRenderBackend backend)
    {
        var scene = engine.Rendering;
        var camera = scene.MainCamera;
        backend.BeginFrame(camera?.BackgroundColor ?? Color.Black);
        if (camera is not null) backend.DrawScene(camera, scene);
        backend.DrawOverlay(scene.Overlay);
    }
}
