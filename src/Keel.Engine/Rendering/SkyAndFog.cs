using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A scene's sky, fog and light, carried by an object of the scene so that the look arrives with
/// the world's bundle: a vertical gradient sky from the zenith to the horizon, linear fog in the
/// horizon's colour, and the sun and ambient light. Applied when enabled; the settings stay after.
/// </summary>
public sealed class SkyAndFog : Component, IStateSerializable
{
    private const int GradientHeight = 64;

    public Color Zenith { get; set; } = new(0.3f, 0.5f, 0.8f);

    public Color Horizon { get; set; } = new(0.95f, 0.8f, 0.6f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 90f;

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.9f);

    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    protected internal override void OnEnable()
    {
        var scene = Engine.Current.Rendering;
        var settings = scene.Settings;
        settings.Skybox = new Material(BuiltinShaders.Get(BuiltinShaders.Sky)) { Name = "Sky", MainTexture = Gradient() };
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Horizon;
        settings.FogStartDistance = FogStart;
        settings.FogEndDistance = FogEnd;
        scene.SunColor = SunColor;
        scene.AmbientColor = Ambient;
        if (SunDirection != Vector3.Zero) scene.SunDirection = Vector3.Normalize(SunDirection);
    }

    /// <summary>The horizon's colour up to the middle of the panorama, then blending to the zenith.</summary>
    private Texture2D Gradient()
    {
        var gradient = new Texture2D(1, GradientHeight) { Name = "Sky gradient" };
        const float middle = GradientHeight / 2f;
        for (var y = 0; y < GradientHeight; y++)
        {
            var up = Math.Clamp((y - middle) / middle, 0f, 1f);
            gradient.SetPixel(0, y, Color32.From(Color.Lerp(Horizon, Zenith, up)));
        }
        gradient.Apply();
        return gradient;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("zenith", Rgb(Zenith));
        writer.Write("horizon", Rgb(Horizon));
        writer.Write("fogStart", FogStart);
        writer.Write("fogEnd", FogEnd);
        writer.Write("sun", Rgb(SunColor));
        writer.Write("ambient", Rgb(Ambient));
        writer.Write("sunDirection", SunDirection);
    }

    public void ReadState(StateReader reader)
    {
        Zenith = ColorOf(reader.ReadVector3("zenith", Rgb(Zenith)));
        Horizon = ColorOf(reader.ReadVector3("horizon", Rgb(Horizon)));
        FogStart = reader.ReadFloat("fogStart", FogStart);
        FogEnd = reader.ReadFloat("fogEnd", FogEnd);
        SunColor = ColorOf(reader.ReadVector3("sun", Rgb(SunColor)));
        Ambient = ColorOf(reader.ReadVector3("ambient", Rgb(Ambient)));
        SunDirection = reader.ReadVector3("sunDirection", SunDirection);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Color ColorOf(Vector3 v) => new(v.X, v.Y, v.Z);
}
