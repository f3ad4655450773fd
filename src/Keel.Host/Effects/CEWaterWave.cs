/*
 * Feeds the wave settings and the distance travelled so far to the ripple shader for each rendered
 * image. The constructor picks the shader and the base class makes the material on first use.
 * Enabling again restarts the ripple from the centre.
 */
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>A ripple that spreads over the screen from its centre, from the moment the component is enabled.</summary>
public sealed class CEWaterWave : CEPostBase
{
    public float distanceFactor = 60f;
    public float timeFactor = -30f;
    public float totalFactor = 5f;
    public float waveWidth = 0.3f;
    public float waveSpeed = 2f;
    private float _waveStart;

    public CEWaterWave() => shader = BuiltinShaders.Find(BuiltinShaders.WaterWave);

    protected override void OnEnable() => _waveStart = Time.TimeSinceStart;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { } pass)
        {
            // Without a material the image is copied unchanged, so the destination still gets its
            // picture.
            Graphics.Blit(source, destination);
            return;
        }
        pass.SetFloat("_distanceFactor", distanceFactor);
        pass.SetFloat("_timeFactor", timeFactor);
        pass.SetFloat("_totalFactor", totalFactor);
        pass.SetFloat("_waveWidth", waveWidth);
        // Seconds since enabling times speed: 0.5 s at speed 2 gives 1.
        pass.SetFloat("_curWaveDis", (Time.TimeSinceStart - _waveStart) * waveSpeed);
        Graphics.Blit(source, destination, pass);
    }
}
