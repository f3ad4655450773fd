namespace Keel.Engine;

/// <summary>The renderer's global settings: fog, per-pixel lights, the sky, and the quality levels with their shadow settings.</summary>
public sealed class RenderSettings
{
    private int _qualityLevel;

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    /// <summary>How many lights shade per pixel; the backend has one sun, which it shades per pixel whenever this is above 0.</summary>
    public int PixelLightCount { get; set; } = 1;

    /// <summary>Drawn behind everything by cameras that clear to the sky; its shader should be <see cref="BuiltinShaders.Sky"/>.</summary>
    public Material? Skybox { get; set; }

    public IReadOnlyList<RenderQualityLevel> QualityLevels { get; } =
    [
        new("Fastest", 0, ShadowQuality.Disable, 15f, 1),
        new("Fast", 0, ShadowQuality.Disable, 20f, 1),
        new("Simple", 1, ShadowQuality.HardOnly, 20f, 1),
        new("Good", 2, ShadowQuality.All, 40f, 2),
        new("Beautiful", 3, ShadowQuality.All, 70f, 2),
        new("Fantastic", 4, ShadowQuality.All, 150f, 4),
    ];

    /// <summary>The level in force; setting it also sets <see cref="PixelLightCount"/> and the shadow settings from the level.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            _qualityLevel = Math.Clamp(value, 0, QualityLevels.Count - 1);
            var level = QualityLevels[_qualityLevel];
            PixelLightCount = level.PixelLightCount;
            Shadows = level.Shadows;
            ShadowDistance = level.ShadowDistance;
        }
    }

    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    public float ShadowDistance { get; set; } = 40f;

    /// <summary>The shadow map's resolution step, 0 (low) to 3 (very high), as the game sets it.</summary>
    public int ShadowResolution { get; set; } = 1;

    /// <summary>The share of fog colour at <paramref name="distance"/>, 0 to 1, as the shaders compute it.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        var amount = FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? (distance - FogStartDistance) / (FogEndDistance - FogStartDistance) : 1f,
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return Math.Clamp(amount, 0f, 1f);
    }
}
