/*
 * Draws the camera picture through the film shader's material, handing over the grey amount again
 * for each image so that a script's change shows in the next one.
 */
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>The old-film look: the picture drawn grey, by <see cref="m_grayScaleAmount"/> (1 fully grey).</summary>
[ScriptVisible]
public sealed class CClassicFilmCam : CCamEffectBase
{
    public const string LuminosityAmount = "_LuminosityAmount";

    public string m_ShaderEfxName = BuiltinShaders.ClassicFilm;

    [ScriptVisible] public float m_grayScaleAmount = 1f;

    protected override void Init()
    {
        m_shaderName = m_ShaderEfxName;
        base.Init();
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (mat is not { } material)
        {
            // Without a material the picture is copied through unchanged; otherwise nothing would
            // be written to the destination.
            Graphics.Blit(source, destination);
            return;
        }
        material.SetFloat(LuminosityAmount, m_grayScaleAmount);
        Graphics.Blit(source, destination, material);
    }
}
