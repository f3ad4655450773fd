using Keel.Engine;
using Keel.Host.Utilities;

namespace Keel.Host.Effects;

/// <summary>
/// The root of one effect instance: places it from its play order, starts and stops what it holds
/// (timeline elements, particle systems, renderers, clip players), counts its lifetime and then
/// calls the order back and gives the effect back to the effect manager.
/// </summary>
[ScriptVisible]
public sealed partial class CEController : Component
{
    public const string Back2dLayer = "Back2d";

    [ScriptVisible] public bool dontRecycle;
    [ScriptVisible] public bool IsLoop;
    [ScriptVisible] public bool isRecycle;
    [ScriptVisible] public float duration = 2f;
    public CEBase[] m_effects = [];
    public Renderer[] m_renderers = [];
    public ClipPlayer[] m_animations = [];
    public Animator[] m_animator = [];
    public ParticleSystem[] m_particles = [];
    public Transform? m_transform;
    public CEOrder m_efxOrder = new();
    public float m_preScaleFactor = 1f;
    public float m_lifeTime;
    private bool _held;

    [ScriptVisible]
    public bool IsPlay => Enabled;

    [ScriptVisible]
    public Transform Trans => m_transform ??= Transform;

    [ScriptVisible]
    public string Layer
    {
        get => m_efxOrder.layer;
        set => m_efxOrder.layer = value;
    }

    [ScriptVisible]
    public string? Key => m_efxOrder.key;

    [ScriptVisible]
    public CEOrder EfxOrder
    {
        get => m_efxOrder;
        set => m_efxOrder = value ?? new CEOrder();
    }

    /// <summary>Starts the effect from its order: placed, scaled, everything in it played, its lifetime from 0.</summary>
    [ScriptVisible]
    public void Play()
    {
        Resolve();
        isRecycle = false;
        _held = false;
        var order = m_efxOrder;
        var t = Trans;
        t.SetParent(order.parent is { IsAlive: true } parent ? parent : null, worldPositionStays: false);
        t.LocalPosition = order.pos;
        t.LocalEulerAngles = order.Euler;
        t.LocalScale = order.scale;
        SetScaleParticle(order.particlesScale);
        PlayEffect();
        PlayAnim();
        m_lifeTime = 0f;
        Enabled = true;
        var layer = Layers.NameToLayer(order.layer);
        if (layer >= 0 && GameObject.Layer != layer) Util.ChangeLayer(GameObject, layer);
        if (GameObject.Layer == Layers.Back2d) ReZeroOrderInLayer();
    }

    [ScriptVisible]
    public void PlayByFn(Script.EVENT_ELEMENT? pCallback)
    {
        m_efxOrder.callback = pCallback;
        Play();
    }

    [ScriptVisible]
    public void RePlay()
    {
        ResetEffect();
        Play();
    }

    /// <summary>Stops everything and switches the controller off; a poolable effect then goes back to the pool at the manager's next update.</summary>
    [ScriptVisible]
    public void Stop()
    {
        ResetEffect();
        Enabled = false;
    }

    /// <summary>Ends the effect: one that is never pooled only stops, one in the pool stays there, any other goes back to it.</summary>
    [ScriptVisible]
    public void Recycle()
    {
        if (dontRecycle)
        {
            ResetEffect();
            Enabled = false;
            return;
        }
        if (isRecycle) return;
        if (CEfxManager.GetInstance() is { } manager) manager.Recycle(this);
        else Stop();
    }

    /// <summary>Waits for a delayed start: stopped and off, without going back to the pool for it.</summary>
    internal void Hold()
    {
        _held = true;
        ResetEffect();
        Enabled = false;
    }

    /// <summary>Scales the particle sizes to <paramref name="pScale"/> times their authored size.</summary>
    [ScriptVisible]
    public void SetScaleParticle(float pScale)
    {
        // A factor of 0 would make the next one a division by zero; sizes that small are not asked for.
        if (pScale == m_preScaleFactor || m_preScaleFactor == 0f) return;
        Resolve();
        var change = pScale / m_preScaleFactor;
        for (var i = 0; i < m_particles.Length; i++)
            if (m_particles[i] is { IsAlive: true } system) Util.ScaleParticle(system, change);
        m_preScaleFactor = pScale;
    }

    /// <summary>Stops every element and particle system (their live particles cleared, so none shows again on reuse) and hides every renderer.</summary>
    public void ResetEffect()
    {
        Resolve();
        for (var i = 0; i < m_effects.Length; i++)
            if (m_effects[i] is { IsAlive: true } element) element.Stop();
        for (var i = 0; i < m_particles.Length; i++)
        {
            if (m_particles[i] is not { IsAlive: true } system) continue;
            system.Stop(false);
            system.Clear(false);
        }
        for (var i = 0; i < m_renderers.Length; i++)
            if (m_renderers[i] is { IsAlive: true } renderer) renderer.Enabled = false;
    }

    public void PlayEffect()
    {
        var layer = m_efxOrder.layer;
        for (var i = 0; i < m_effects.Length; i++)
        {
            if (m_effects[i] is not { IsAlive: true } element) continue;
            element.Layer = layer;
            element.Play();
        }
        for (var i = 0; i < m_particles.Length; i++)
            if (m_particles[i] is { IsAlive: true } system) system.Play(false);
        for (var i = 0; i < m_renderers.Length; i++)
            if (m_renderers[i] is { IsAlive: true } renderer) renderer.Enabled = true;
    }

    public void PlayAnim()
    {
        for (var i = 0; i < m_animations.Length; i++)
            if (m_animations[i] is { IsAlive: true } player) player.Play();
        for (var i = 0; i < m_animator.Length; i++)
            if (m_animator[i] is { IsAlive: true } animator) animator.Play(0);
    }

    public void ReZeroOrderInLayer()
    {
        for (var i = 0; i < m_particles.Length; i++)
            if (m_particles[i] is { IsAlive: true } system) system.Renderer.SortingOrder = 0;
    }

    protected override void Awake()
    {
        m_transform = Transform;
        EffectAssets.Link();
        Resolve();
    }

    protected override void Update()
    {
        if (IsLoop) return;
        m_lifeTime += Time.DeltaTime;
        if (m_lifeTime <= duration) return;
        if (m_efxOrder.callback is { } callback) callback(m_efxOrder.param);
        Recycle();
    }

    protected override void OnDisable()
    {
        if (isRecycle || dontRecycle || _held || !Keel.Host.Session.HostSession.HasCurrent) return;
        CEfxManager.GetInstance()?.AddWaitRecycle(this);
    }

    protected override void OnDestroy()
    {
        if (Keel.Host.Session.HostSession.HasCurrent) CEfxManager.Existing?.DeletePool(this);
    }
}
