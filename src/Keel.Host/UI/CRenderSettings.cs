/*
 * Start copies the fields into the engine's current render settings once, so changing a field
 * later does nothing by itself, and whatever writes those settings afterwards wins.
 */
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>A scene's own fog, applied to the render settings when the scene starts, with up to ten per-pixel lights.</summary>
[ScriptVisible]
public sealed class CRenderSettings : Component, IStateSerializable
{
    [ScriptVisible] public bool m_fog = true;
    [ScriptVisible] public FogMode m_fogMode = FogMode.Linear;
    [ScriptVisible] public Color m_color = new(0.5f, 0.5f, 0.5f);
    [ScriptVisible] public float m_density = 0.01f;

    protected override void Start()
    {
        var settings = Keel.Engine.Engine.Current.Rendering.Settings;
        settings.Fog = m_fog;
        settings.FogMode = m_fogMode;
        settings.FogColor = m_color;
        settings.FogDensity = m_density;
        settings.PixelLightCount = 10;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("fog", m_fog);
        // Stored by name rather than number, so reordering the enum's members does not change what
        // saved data means.
        writer.Write("fogMode", m_fogMode.ToString());
        UIState.WriteColor(writer, "color", m_color);
        writer.Write("density", m_density);
    }

    public void ReadState(StateReader reader)
    {
        m_fog = reader.ReadBool("fog", true);
        // A missing or unknown mode name leaves the mode the field already has, and the colour
        // likewise falls back to its current value.
        if (Enum.TryParse<FogMode>(reader.ReadString("fogMode"), out var mode)) m_fogMode = mode;
        m_color = UIState.ReadColor(reader, "color", m_color);
        m_density = reader.ReadFloat("density", 0.01f);
    }
}
