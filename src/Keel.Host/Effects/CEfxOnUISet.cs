using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Session;
using Keel.Host.UI;
using Keel.Host.Utilities;

namespace Keel.Host.Effects;

/// <summary>
/// Shows one effect inside the 2D UI on the widget object it sits on: the effect is its own (never
/// pooled), on the UI effect layer, scaled with the UI, and drawn at the render queue just after
/// the draw calls of its panel, so over the panel's widgets and under the next panel.
/// </summary>
[ScriptVisible]
public sealed partial class CEfxOnUISet : Component, IUIRenderQueueListener
{
    public const string ResourceSource = "Resource";
    public const string EffectObjectName = "ui_efxObj";

    [ScriptVisible] public float exfScale = 1f;
    [ScriptVisible] public bool particleScale = true;
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public string eventID = "";
    [ScriptVisible] public string finshEventID = "";
    [ScriptVisible] public bool IsSharedMat = true;
    [ScriptVisible] public bool m_fixed_render;
    public int m_render_queue;
    public float m_pre_scale_factor = 1f;
    public string m_asset_name = "";
    public string m_layer_name = CEController.Back2dLayer;
    public CEController? m_fx_ctrl;
    public GameObject? m_efx_go;
    public int m_reality_render;
    public UIPanel? m_panel;

    [ScriptVisible]
    public string assetName
    {
        get => m_asset_name;
        set => m_asset_name = value ?? "";
    }

    [ScriptVisible]
    public string layerName
    {
        get => m_layer_name;
        set => m_layer_name = value ?? CEController.Back2dLayer;
    }

    [ScriptVisible]
    public GameObject? efxObj => m_efx_go;

    /// <summary>A fixed queue; above 0, every material under the effect takes it at once.</summary>
    [ScriptVisible]
    public int renderQueue
    {
        get => m_render_queue;
        set
        {
            m_render_queue = value;
            if (value > 0 && m_efx_go is { IsAlive: true } efx) Util.ChangeRenderQueue(efx, value);
        }
    }

    /// <summary>Loads and shows an effect: a built-in resource when <paramref name="pTpye"/> is "Resource", else a fresh instance of the effect asset.</summary>
    [ScriptVisible]
    public void LoadEffect(string pName, string? pTpye = null)
    {
        if (pTpye == ResourceSource)
        {
            m_asset_name = pName ?? "";
            var template = m_asset_name.Length > 0 ? Keel.Engine.Resources.LoadTemplate(m_asset_name) : null;
            m_fx_ctrl = template is null ? null : Instantiate(template).GetComponent<CEController>();
        }
        else
        {
            if (m_efx_go is not null) clearEfx();
            m_asset_name = pName ?? "";
            if (m_asset_name.Length > 0) m_fx_ctrl = CEfxManager.LoadInstance(m_asset_name);
        }
        if (m_fx_ctrl is null)
        {
            DB.LogError("特效不存在: " + m_asset_name);
            return;
        }
        SetEfx(m_fx_ctrl.GameObject);
        if (finshEventID.Length > 0) CMonUIManager.GetInstance().SendEvent(finshEventID, GameObject, targetKey, Name);
    }

    /// <summary>Destroys the effect and forgets it.</summary>
    [ScriptVisible]
    public void clearEfx()
    {
        if (m_efx_go is not null) DestroyImmediate(m_efx_go);
        m_efx_go = null;
        m_pre_scale_factor = 1f;
        m_fx_ctrl = null;
        m_asset_name = "";
    }

    /// <summary>Adopts an effect object: on the holder's layer of effects, never pooled, started, under the holder at its scale.</summary>
    [ScriptVisible]
    public void SetEfx(GameObject? pGo)
    {
        m_efx_go = pGo;
        if (pGo is null) return;
        Util.ChangeLayer(pGo, m_layer_name);
        // A controller of an earlier effect does not drive this one.
        if (m_fx_ctrl is null || !ReferenceEquals(m_fx_ctrl.GameObject, pGo)) m_fx_ctrl = pGo.GetComponent<CEController>();
        if (m_fx_ctrl is not { } controller) return;
        var order = controller.m_efxOrder;
        order.layer = m_layer_name;
        controller.dontRecycle = true;
        order.callback = null;
        controller.Play();
        var t = pGo.Transform;
        t.SetParent(Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = Vector3.Zero;
        pGo.Name = EffectObjectName;
        t.LocalScale = new Vector3(exfScale);
        m_reality_render = 0;
        FindPanel();
        if (particleScale) ScaleEfx(exfScale);
        AdjustEfxScale();
    }

    /// <summary>Shows or hides the effect; showing plays it again where it is.</summary>
    [ScriptVisible]
    public void setEfxActive(bool pBool, bool isRefreshRenderQ = false)
    {
        if (m_efx_go is not { IsAlive: true } efx) return;
        efx.SetActive(pBool);
        if (!pBool || m_fx_ctrl is not { IsAlive: true } controller) return;
        // Played again where it is: under the holder, at the holder's scale.
        var order = controller.m_efxOrder;
        order.parent = efx.Transform.Parent;
        order.pos = efx.Transform.LocalPosition;
        order.Euler = efx.Transform.LocalEulerAngles;
        order.scale = efx.Transform.LocalScale;
        controller.Enabled = true;
        controller.Play();
    }

    /// <summary>The panel's first queue plus its draw calls, given to every material under the effect.</summary>
    [ScriptVisible]
    public void OnUpdateRenderQueue()
    {
        if (m_efx_go is not { IsAlive: true } efx || m_fx_ctrl is null) return;
        if (m_panel is not { IsAlive: true } panel)
        {
            FindPanel();
            return;
        }
        if (m_fixed_render) return;
        var queue = panel.firstRenderQueue + panel.drawCallCount;
        if (queue == m_reality_render) return;
        m_reality_render = queue;
        Util.ChangeRenderQueue(efx, queue);
        // The queue went onto this effect's own copies of its materials; the elements that animate materials follow them there.
        foreach (var element in efx.GetComponentsInChildren<CEBase>(includeInactive: true))
            if (element is CERenderAlpha or CERenderUV) element.Init();
    }
}
