namespace Keel.Engine;

/// <summary>
/// A full-screen effect on a camera's object. A camera with enabled effects draws its scene into a
/// temporary texture, and the effects then run in component order, each from the previous one's
/// image to the next; the last one's destination is null, which <see cref="Graphics.Blit(Texture, RenderTexture?)"/>
/// takes as the camera's own output.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/>, changed as the effect does. An effect that writes nothing leaves the destination as it was.</summary>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
