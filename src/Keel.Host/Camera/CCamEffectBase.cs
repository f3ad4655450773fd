using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>
/// The base of the full-screen camera effects: a shader found by name, a material made from it,
/// and play and stop. Disabling or destroying the component stops the effect.
/// </summary>
[ScriptVisible]
public abstract class CCamEffectBase : ImageEffect
{
    public string m_shaderName = "";
    public Shader? m_shader;
    private Material? m_mat;
    private bool m_isPlaying;
    private bool m_isInit;

    [ScriptVisible]
    public Material? mat
    {
        get => m_mat;
        set => m_mat = value;
    }

    /// <summary>Whether the effect has a material to draw through.</summary>
    [ScriptVisible]
    public bool isPlaying => m_mat is not null;

    [ScriptVisible]
    public bool isInit => m_isInit;

    /// <summary>Starts drawing, unless it already does or the device draws no full-screen effects.</summary>
    [ScriptVisible]
    public void PlayEffect()
    {
        if (m_isPlaying || !SystemInfo.SupportsImageEffects) return;
        m_isPlaying = true;
        Enabled = true;
        Init();
    }

    [ScriptVisible]
    public void StopEffect()
    {
        if (!m_isPlaying) return;
        m_isPlaying = false;
        m_isInit = false;
        Enabled = false;
        m_mat = null;
    }

    /// <summary>Once per play: the shader set, or the one named; without one the effect stops.</summary>
    protected virtual void Init()
    {
        if (m_isInit) return;
        m_isInit = true;
        m_shader ??= Shader.Find(m_shaderName);
        if (m_shader is null)
        {
            StopEffect();
            return;
        }
        m_mat = new Material(m_shader);
    }

    protected override void OnDisable() => StopEffect();

    protected override void OnDestroy() => StopEffect();
}
