namespace Keel.Engine;

/// <summary>
/// Where frames are drawn. The engine says what to draw; the backend owns the window, the GPU
/// resources and the conversion to its own coordinate space. Headless runs have none.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame and clears it to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Draws the scene's renderers that <paramref name="camera"/> sees.</summary>
    void DrawScene(Camera camera, RenderScene scene);

    /// <summary>Draws text over everything drawn so far.</summary>
    void DrawOverlay(IReadOnlyList<OverlayText> lines);

    /// <summary>Writes the frame as drawn so far to a PNG file; false when that fails. Call before <see cref="EndFrame"/>.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the frame.</summary>
    void EndFrame();
}
