namespace Keel.Engine;

/// <summary>
/// Screen motion blur: every frame the new image is mixed into a kept history of earlier frames,
/// by <see cref="BlurAmount"/> (0 none, towards 1 longer trails), and the history is shown.
/// </summary>
public sealed class MotionBlur : ImageEffect
{
    private RenderTexture? _history;
    private Material? _material;

    /// <summary>The share of the history kept each frame, 0 to 0.92 (higher would never let the image settle).</summary>
    public float BlurAmount { get; set; } = 0.8f;

    public Shader? Shader { get; set; } = BuiltinShaders.Get(BuiltinShaders.MotionBlur);

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Shader is not { IsSupported: true } shader)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _material ??= new Material(shader);
        if (_history is null || _history.Width != source.Width || _history.Height != source.Height)
        {
            _history?.Release();
            _history = new RenderTexture(source.Width, source.Height, 0) { Name = "MotionBlurHistory" };
            Graphics.Blit(source, _history);
        }
        _material.SetFloat("_AccumOrig", 1f - Math.Clamp(BlurAmount, 0f, 0.92f));
        Graphics.Blit(source, _history, _material);
        Graphics.Blit(_history, destination);
    }

    protected internal override void OnDisable()
    {
        _history?.Release();
        _history = null;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        _history = null;
        _material = null;
    }
}
