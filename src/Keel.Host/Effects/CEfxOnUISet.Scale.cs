/*
 * Sizes a UI-held effect, locates the panel that sets its draw order, and saves or copies the
 * holder's settings. SetEfx calls FindPanel, then ScaleEfx if particleScale is set, then
 * AdjustEfxScale, once the effect is parented. The panel found here is what OnUpdateRenderQueue
 * reads its queue from.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Host.Effects;

// Finding the panel, particle sizes with the holder's scale, and the screen's aspect; and what a view template authors.
public sealed partial class CEfxOnUISet : IStateSerializable
{
    private void FindPanel()
    {
        // The search starts at the parent; the holder's own transform is used only when it has no
        // parent.
        var from = Transform.Parent ?? Transform;
        m_panel = UIPanel.Find(from);
    }

    /// <summary>Particle sizes follow <paramref name="v"/>, relative to the factor applied last.</summary>
    private void ScaleEfx(float v)
    {
        if (m_efx_go is null || v == m_pre_scale_factor || m_pre_scale_factor == 0f) return;
        // Multiplying by the change keeps repeated calls from compounding: going from 1 to 2
        // doubles sizes, then 2 to 3 multiplies by 1.5.
        foreach (var system in m_efx_go.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            system.StartSizeMultiplier *= v / m_pre_scale_factor;
        m_pre_scale_factor = v;
    }

    /// <summary>On a screen narrower than the design, the effect's particle systems shrink by the ratio of the aspects.</summary>
    private void AdjustEfxScale()
    {
        if (m_efx_go is null || m_fx_ctrl is null || CCameraControl.GetInstance() is not { } camera) return;
        if (!(camera.designScale > camera.currScale) || camera.designScale <= 0f) return;
        var ratio = camera.currScale / camera.designScale;
        // The scale is assigned, not multiplied, so repeating the call gives the same result:
        // design 2.0 and current 1.5 give 0.75.
        foreach (var system in m_fx_ctrl.m_particles)
            if (system is { IsAlive: true }) system.Transform.LocalScale = new Vector3(ratio);
    }

    protected override void OnCopied(CloneMap map)
    {
        m_fx_ctrl = map.Map(m_fx_ctrl);
        m_efx_go = map.Map(m_efx_go);
        // Left null so that the copy's next OnUpdateRenderQueue searches from its own place in the
        // hierarchy.
        m_panel = null;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("scale", exfScale);
        writer.Write("particleScale", particleScale);
        writer.Write("targetKey", targetKey);
        writer.Write("eventID", eventID);
        writer.Write("finishEventID", finshEventID);
        writer.Write("fixedRender", m_fixed_render);
        writer.Write("renderQueue", m_render_queue);
        writer.Write("asset", m_asset_name);
        writer.Write("layer", m_layer_name);
    }

    /// <summary>
    /// Keys must match WriteState's. Fields are set directly, so the renderQueue setter does not
    /// run and no material changes here.
    /// </summary>
    public void ReadState(StateReader reader)
    {
        exfScale = reader.ReadFloat("scale", exfScale);
        particleScale = reader.ReadBool("particleScale", particleScale);
        targetKey = reader.ReadString("targetKey", targetKey);
        eventID = reader.ReadString("eventID", eventID);
        finshEventID = reader.ReadString("finishEventID", finshEventID);
        m_fixed_render = reader.ReadBool("fixedRender", m_fixed_render);
        m_render_queue = reader.ReadInt("renderQueue", m_render_queue);
        m_asset_name = reader.ReadString("asset", m_asset_name);
        m_layer_name = reader.ReadString("layer", m_layer_name);
    }
}
