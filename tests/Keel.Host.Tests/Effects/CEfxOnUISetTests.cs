/*
 * Tests the component that shows one effect inside a UI view and keeps it drawn in the right place
 * among the widgets. The constructor builds a panel with five pictures and a holder object beside
 * them, and each test loads effects through that holder. Unlike effects shown directly through the
 * manager, the holder's effect stays under the holder and is not returned to the pool when it
 * ends. Steps are needed wherever a render queue is checked, because the queue is read after the
 * panel has been updated.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

public sealed class CEfxOnUISetTests : EffectTest
{
    private readonly UIPanel _panel;
    private readonly CEfxOnUISet _holder;

    public CEfxOnUISetTests()
    {
        Offer(Asset("efx_ui"));
        Offer(Asset("efx_ui_other"));
        var view = new GameObject("view") { Layer = Layers.UI };
        view.Transform.SetParent(Control.uiMain!.Transform, worldPositionStays: false);
        _panel = view.AddComponent<UIPanel>();
        // Five widgets of five pictures: five draw calls.
        for (var i = 0; i < 5; i++) Picture(view.Transform, new Vector2(i * 40f, 0f));
        // The object names view and title form the path by which the script test below finds this
        // holder.
        var slot = new GameObject("title") { Layer = Layers.UI };
        slot.Transform.SetParent(view.Transform, worldPositionStays: false);
        _holder = slot.AddComponent<CEfxOnUISet>();
    }

    private static UITexture Picture(Transform parent, Vector2 at)
    {
        var go = new GameObject("picture") { Layer = Layers.UI };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        // A new texture for each picture keeps the widgets from sharing a draw call, so the
        // panel's count equals the number of pictures.
        var texture = new Texture2D(4, 4);
        var widget = go.AddComponent<UITexture>();
        widget.MainTexture = texture;
        widget.SetDimensions(30, 30);
        return widget;
    }

    /// <summary>
    /// Inactive children are included, and OfType drops empty material slots, so the assertions see
    /// only real materials.
    /// </summary>
    private static IEnumerable<Material> Materials(GameObject efx) =>
        efx.GetComponentsInChildren<Renderer>(includeInactive: true).SelectMany(r => r.SharedMaterials).OfType<Material>();

    [Fact]
    public void The_effect_draws_at_the_panel_queue_plus_its_draw_calls_unless_fixed()
    {
        _holder.LoadEffect("efx_ui");
        Step();
        Assert.Equal(5, _panel.drawCallCount);
        var expected = _panel.firstRenderQueue + 5;
        Assert.Equal(expected, _holder.m_reality_render);
        Assert.All(Materials(_holder.efxObj!), m => Assert.Equal(expected, m.RenderQueue));

        // The panel moves up the order (another panel before it): the effect follows without a rebuild of its own.
        var before = new GameObject("before") { Layer = Layers.UI };
        before.Transform.SetParent(Control.uiGame!.Transform, worldPositionStays: false);
        before.AddComponent<UIPanel>();
        Picture(before.Transform, Vector2.Zero);
        Step();
        Assert.Equal(_panel.firstRenderQueue + 5, _holder.m_reality_render);
        // Shows that the panel's first queue really moved; otherwise the check above would pass
        // without the effect having followed anything.
        Assert.NotEqual(expected, _holder.m_reality_render);

        _holder.m_fixed_render = true;
        _holder.renderQueue = 4000;
        // A sixth picture changes the panel's draw call count, but a fixed queue must stay at
        // 4000.
        Picture(_panel.Transform, new Vector2(0f, 50f));
        Step();
        Assert.All(Materials(_holder.efxObj!), m => Assert.Equal(4000, m.RenderQueue));
    }

    [Fact]
    public void The_effect_is_the_holders_own_on_the_UI_layer_and_loading_again_replaces_it()
    {
        Lua.Lua!.DoString("""
            local holder = Util.GetChildComp("CEfxOnUISet", "Container_Main/view/title", CCameraControl.GetInstance().uiRoot)
            holder.finshEventID = "TITLE_SHOWN"
            holder.targetKey = "hero"
            holder:LoadEffect("efx_ui")
            """);
        var first = _holder.efxObj!;
        Assert.Equal(CEfxOnUISet.EffectObjectName, first.Name);
        Assert.Same(_holder.Transform, first.Transform.Parent);
        // The child is checked because the layer has to reach the effect's whole tree and not just
        // its root.
        Assert.Equal(Layers.Back2d, first.Transform.GetChild(0).GameObject.Layer);
        var controller = first.GetComponent<CEController>()!;
        Assert.True(controller.dontRecycle && controller.IsPlay);
        Lua.OnUpdate();
        Assert.Contains("TITLE_SHOWN=title|hero|title", Events());

        // Its lifetime ends without it going to the pool: stopped where it is, never handed out.
        Step(10);
        Assert.Same(_holder.Transform, first.Transform.Parent);
        Assert.Empty(Manager.m_unUseList.GetValueOrDefault("efx_ui") ?? []);
        _holder.setEfxActive(true);
        Assert.True(controller.IsPlay);
        Assert.Same(_holder.Transform, first.Transform.Parent);

        _holder.LoadEffect("efx_ui");
        // No step lies between the load and this check, so the old effect is destroyed at once and
        // not at the end of a frame.
        Assert.False(first.IsAlive);
        Assert.NotSame(first, _holder.efxObj);
        _holder.LoadEffect("efx_missing");
        // A failed load still removes the effect shown before it, leaving the holder empty.
        Assert.Null(_holder.efxObj);
        Assert.Contains(LogLines, l => l.Text == "特效不存在: efx_missing");
    }

    [Fact]
    public void Particle_sizes_follow_the_holders_scale_and_a_new_effect_starts_from_one()
    {
        _holder.exfScale = 2f;
        _holder.LoadEffect("efx_ui");
        var system = _holder.efxObj!.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(2f, system.StartSizeMultiplier, 4);
        Assert.Equal(new Vector3(2f), _holder.efxObj!.Transform.LocalScale);
        // The new effect is scaled from its authored size of 1, so the result is 2 and not 2 × 2 =
        // 4.
        _holder.LoadEffect("efx_ui_other");
        Assert.Equal(2f, _holder.efxObj!.GetComponentInChildren<ParticleSystem>()!.StartSizeMultiplier, 4);
        // With particleScale off, the start size stays at 1 although exfScale is still 2.
        _holder.particleScale = false;
        _holder.LoadEffect("efx_ui");
        Assert.Equal(1f, _holder.efxObj!.GetComponentInChildren<ParticleSystem>()!.StartSizeMultiplier, 4);
    }

    [Fact]
    public void On_a_screen_narrower_than_the_design_the_particle_systems_shrink_by_the_aspect_ratio()
    {
        // The ratio is (4/3) / (16/9) = 0.75. It goes to the particle system's own transform
        // scale, not to its start size.
        Control.designScale = 16f / 9f;
        Control.currScale = 4f / 3f;
        _holder.LoadEffect("efx_ui");
        var system = _holder.efxObj!.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(new Vector3(0.75f), system.Transform.LocalScale);
    }

    [Fact]
    public void A_view_template_carries_a_holder_with_its_settings()
    {
        var template = ObjectTemplateFormat.Read("""
            { "name": "plate", "layer": "UI", "components": [
              { "type": "CEfxOnUISet", "state": { "scale": 1.5, "particleScale": false, "targetKey": "t", "finishEventID": "DONE",
                "fixedRender": true, "renderQueue": 3100, "asset": "efx_title_glow" } } ] }
            """, SerializerRegistry.Shared)!;
        // The settings are read from an instance, so they must survive both reading the template
        // and copying it.
        var holder = Keel.Engine.EngineObject.Instantiate(template).GetComponent<CEfxOnUISet>()!;
        // The state gives no layer, so Back2d is the component's default. Some state names differ
        // from the members they fill: scale sets exfScale and asset sets assetName.
        Assert.Equal((1.5f, false, "t", "DONE", true, 3100, "efx_title_glow", "Back2d"),
            (holder.exfScale, holder.particleScale, holder.targetKey, holder.finshEventID, holder.m_fixed_render, holder.renderQueue, holder.assetName, holder.layerName));
    }

    [Fact]
    public void A_built_in_resource_effect_is_loaded_beside_the_current_one()
    {
        // Points the resource folder into the test's own directory. The effect is then loaded by
        // its path below that folder, without the file extension.
        Game.App.ResourcesPath = Path.Combine(Root, "Resources");
        WriteFile(Path.Combine(Root, "Resources", "efx", "efx_builtin.json"),
            """{ "name": "efx_builtin", "components": [ { "type": "CEController", "state": { "loop": true } } ] }""");
        _holder.LoadEffect("efx_ui");
        var pooled = _holder.efxObj!;
        _holder.LoadEffect("efx/efx_builtin", CEfxOnUISet.ResourceSource);
        Assert.Equal("efx/efx_builtin", _holder.assetName);
        // The loop flag is set only in the written file, so finding it true shows that the file's
        // state was read.
        Assert.True(_holder.efxObj!.GetComponent<CEController>()!.IsLoop);
        // The resource path does not clear what was shown before.
        Assert.True(pooled.IsAlive);
    }
}
