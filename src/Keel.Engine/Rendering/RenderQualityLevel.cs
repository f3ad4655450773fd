namespace Keel.Engine;

/// <summary>One quality level of the renderer. The Raylib backend draws no shadows, so the shadow settings are kept for whoever reads them.</summary>
public sealed record RenderQualityLevel(string Name, int PixelLightCount, ShadowQuality Shadows, float ShadowDistance, int ShadowCascades);
