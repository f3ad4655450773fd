/*
 * Adds a blurred glow to the camera image and flashes it when OnDamage is called. GetInstance
 * keeps one component per session in a slot, Start checks support and prepares the shader and
 * material, and OnRenderImage does the drawing. The material is disposable state: OnDisable and
 * OnCopied drop it, and the next rendered frame builds it again from bloomShader.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// Full-screen bloom on the main camera: a bright pass at a quarter of the size, blurred both
/// ways and added back over the image. A hit (<see cref="OnDamage"/>) tints the bright pass red for
/// a moment, fading at 2.75 a second.
/// </summary>
[ScriptVisible]
public sealed class IMGE_Bloom : ImageEffect
{
    private static readonly SessionSlot<IMGE_Bloom> Slot = new();

    [ScriptVisible] public float intensity = 0.3f;
    [ScriptVisible] public Color colorMix = Color.White;
    [ScriptVisible] public float colorMixBlend = 0.15f;
    [ScriptVisible] public float agonyTint;
    public Shader? bloomShader;
    public Material? apply;
    public RenderTextureFormat rtFormat = RenderTextureFormat.Default;
    private bool _isActive = true;

    /// <summary>The main camera's bloom, added to it on first use; null without a main camera.</summary>
    [ScriptVisible]
    public static IMGE_Bloom? GetInstance()
    {
        // A cached component that is no longer alive is passed over, and the one found or added
        // below replaces it in the slot.
        if (HostSession.Current.Get(Slot) is { IsAlive: true } alive) return alive;
        if (EngineCamera.Main is not { } main) return null;
        var bloom = main.GameObject.GetComponent<IMGE_Bloom>() ?? main.GameObject.AddComponent<IMGE_Bloom>();
        return HostSession.Current.Set(Slot, bloom);
    }

    [ScriptVisible]
    public static IMGE_Bloom? Instance => GetInstance();

    [ScriptVisible]
    public bool IsActice
    {
        get => _isActive;
        set => SetFXActive(value);
    }

    /// <summary>
    /// Keeps the requested state beside Enabled; IsActice reports that request, so it does not
    /// follow a change made to Enabled elsewhere.
    /// </summary>
    [ScriptVisible]
    public void SetFXActive(bool active)
    {
        Enabled = active;
        _isActive = active;
    }

    [ScriptVisible]
    public void OnDamage() => agonyTint = 1f;

    protected override void Start()
    {
        bloomShader ??= Shader.Find(BuiltinShaders.MobileBloom);
        if (!SystemInfo.SupportsImageEffects || bloomShader is not { IsSupported: true })
        {
            Enabled = false;
            return;
        }
        rtFormat = SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        apply = new Material(bloomShader) { Name = "Bloom" };
    }

    protected override void OnDisable() => apply = null;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Comes before the shader check, so the tint fades even when nothing is drawn. A hit fades
        // from 1 to 0 in about 0.36 seconds.
        agonyTint = Math.Clamp(agonyTint - 2.75f * Time.DeltaTime, 0f, 1f);
        if (bloomShader is null) return;
        apply ??= new Material(bloomShader) { Name = "Bloom" };
        // Integer division gives 0 for a side under 4 pixels, hence the minimum of 1.
        var width = Math.Max(1, source.Width / 4);
        var height = Math.Max(1, source.Height / 4);
        var first = RenderTexture.GetTemporary(width, height, 0, rtFormat);
        var second = RenderTexture.GetTemporary(width, height, 0, rtFormat);
        apply.SetColor("_ColorMix", colorMix);
        // With intensity 0.3 the last component rests at 0.7, and a tint of 1 lowers it to -0.3.
        apply.SetVector("_Parameter", new Vector4(colorMixBlend * 0.25f, 0f, 0f, 1f - intensity - agonyTint));
        // Pass 5 replaces pass 1 while the tint is at least 0.5, roughly the first 0.18 seconds
        // after a hit.
        Graphics.Blit(source, first, apply, agonyTint >= 0.5f ? 5 : 1);
        Graphics.Blit(first, second, apply, 2);
        // The second blur writes back into first, which is therefore the texture bound as _Bloom;
        // both temporaries stay held until the final blit has read it.
        Graphics.Blit(second, first, apply, 3);
        apply.SetTexture("_Bloom", first);
        Graphics.Blit(source, destination, apply, 4);
        RenderTexture.ReleaseTemporary(first);
        RenderTexture.ReleaseTemporary(second);
    }

    protected override void OnCopied(CloneMap map) => apply = null;
}
