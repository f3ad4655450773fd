namespace Keel.Engine;

/// <summary>
/// Where frames are drawn. The engine says what to draw (cameras and their sorted draw items,
/// blits); the backend owns the window, the GPU resources and the conversion to its own
/// coordinate space. Headless runs have none.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame and clears the whole screen to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>
    /// Starts drawing for a camera into <paramref name="target"/> (null: the screen) over
    /// <paramref name="pixelRect"/>, cleared as the camera says, with the scene's light, fog and sky.
    /// </summary>
    void BeginCamera(Camera camera, RenderTexture? target, Rect pixelRect, RenderScene scene);

    void Draw(in DrawItem item);

    /// <summary>Draws <paramref name="item"/> once at each of <paramref name="worlds"/>, in one call where the backend can.</summary>
    void DrawInstanced(in DrawItem item, ReadOnlySpan<System.Numerics.Matrix4x4> worlds);

    void EndCamera();

    /// <summary>Draws <paramref name="source"/> through a pass of the material over <paramref name="pixelRect"/> of the target (null: the screen).</summary>
    void Blit(Texture source, RenderTexture? target, Material material, int pass, Rect pixelRect);

    /// <summary>Frees the GPU copy of a render texture.</summary>
    void Release(RenderTexture texture);

    /// <summary>Draws text over everything drawn so far.</summary>
    void DrawOverlay(IReadOnlyList<OverlayText> lines);

    /// <summary>Writes the frame as drawn so far to a PNG file; false when that fails. Call before <see cref="EndFrame"/>.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the frame.</summary>
    void EndFrame();
}
