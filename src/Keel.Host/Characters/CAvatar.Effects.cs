using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Characters;

// Whole-character looks: fade steps (one per frame), tint, brightness flash, death dissolve, body shader.
public sealed partial class CAvatar
{
    public const string DefaultShader = BuiltinShaders.Character;
    private const string BodyMaterialMark = "body_";
    private const int BrightnessFlashMs = 120;

    [ScriptVisible] public List<Material>? m_listMats;
    [ScriptVisible] public int m_alhpaTime;
    [ScriptVisible] public float m_tarCutOffValue;
    [ScriptVisible] public float m_curCutOffValue;
    [ScriptVisible] public float m_alhpaCurr;
    [ScriptVisible] public float m_isTweenStep;
    private readonly List<SkinnedMeshRenderer> _renderers = new();
    private Action? _cancelBrightness;

    /// <summary>Fades over <paramref name="time"/> frames by 1/time a frame; <paramref name="to"/> only picks the direction. Kinds that fade in only.</summary>
    [ScriptVisible]
    public void SetAlphaTo(float from, float to, int time)
    {
        if (!FadesIn(m_type) || time <= 0) return;
        m_alhpaTime = time;
        m_alhpaCurr = from;
        m_isTweenStep = from > to ? -1f / time : 1f / time;
        TweenAlpha();
    }

    [ScriptVisible]
    public void ChangeColor(Vector4 pColor, string pName) => ChangeColor(CAvatarPartData.ColorOf(pColor), pName);

    public void ChangeColor(Color pColor, string pName)
    {
        foreach (var renderer in ActiveRenderers())
            foreach (var material in renderer.Materials)
                if (material is not null && material.Shader.Name == pName) material.SetColor(Material.ColorProperty, pColor);
    }

    /// <summary>Sets the brightness; above 1 it falls back to 1 on the default shader's materials 120 ms later.</summary>
    [ScriptVisible]
    public void ChangeBrightness(float pBright, string pShaderName)
    {
        foreach (var material in Materials())
            if (material.Shader.Name == pShaderName) material.SetFloat("_FinalPower", pBright);
        if (pBright > 1f) CTimer.GetInstance().Add(BrightnessFlashMs, _cancelBrightness ??= CancleChangeBrightness);
    }

    [ScriptVisible]
    public void CancleChangeBrightness()
    {
        if (IsAlive) ChangeBrightness(1f, DefaultShader);
    }

    /// <summary>Starts the death dissolve and knocks the character back, away from the player.</summary>
    [ScriptVisible]
    public void OpenMonsterDieEffect()
    {
        m_tarCutOffValue = 1f;
        m_curCutOffValue = 0f;
        if (CAvatarManager.GetInstance().GetMyself() is not { IsAlive: true } player) return;
        var away = Transform.Position - player.Transform.Position;
        if (away.LengthSquared() > 0f) Transform.Position += Vector3.Normalize(away) * 1.5f;
    }

    [ScriptVisible]
    public void ResetMonsterDieEffect()
    {
        SetMonsterTransformEffect(null, 0f, new Color(0f, 0f, 0f));
        m_tarCutOffValue = 0f;
        m_curCutOffValue = 0f;
    }

    [ScriptVisible]
    public void SetMonsterTransformEffect(string? shaderName, float cutOff, Vector4 color) =>
        SetMonsterTransformEffect(shaderName, cutOff, CAvatarPartData.ColorOf(color));

    public void SetMonsterTransformEffect(string? shaderName, float cutOff, Color color)
    {
        if (m_type != 2) return;
        var shader = shaderName ?? DefaultShader;
        foreach (var material in Materials())
        {
            if (material.Shader.Name != shader) continue;
            material.SetFloat("_CutOff", cutOff);
            material.SetColor("_TransColor", color);
        }
    }

    /// <summary>Puts the shader on the shared body material (so on everything that uses it) and answers the name of the one it replaced.</summary>
    [ScriptVisible]
    public string? ChangeBodyShader(string shaderName)
    {
        if (string.IsNullOrEmpty(shaderName) || Shader.Find(shaderName) is not { } shader || m_smr is null) return null;
        foreach (var material in m_smr.SharedMaterials)
        {
            if (material is null || !material.Name.Contains(BodyMaterialMark, StringComparison.Ordinal)) continue;
            var previous = material.Shader.Name;
            material.Shader = shader;
            return previous;
        }
        return null;
    }

    [ScriptVisible]
    public string? GetBodyMaterialName()
    {
        if (m_smr is null) return null;
        foreach (var material in m_smr.SharedMaterials)
            if (material is not null && material.Name.Contains(BodyMaterialMark, StringComparison.Ordinal)) return material.Name;
        return null;
    }

    /// <summary>Forgets the gathered materials; the part assembler calls it after giving the renderer new ones.</summary>
    internal void MaterialsChanged() => m_listMats = null;

    private void StartFadeIn()
    {
        m_alhpaTime = 40;
        m_alhpaCurr = 0f;
        m_isTweenStep = 0.025f;
        TweenAlpha();
    }

    private void TweenAlpha()
    {
        m_alhpaTime--;
        m_alhpaCurr += m_isTweenStep;
        var color = new Color(1f, 1f, 1f, m_alhpaCurr);
        foreach (var renderer in ActiveRenderers())
            foreach (var material in renderer.Materials)
                material?.SetColor(Material.ColorProperty, color);
    }

    private void CutOffEffct()
    {
        var d = Time.DeltaTime * 0.5f;
        m_tarCutOffValue -= d;
        m_curCutOffValue += d;
        // The first fifth stays whole: the dissolve shows from 0.2 on.
        if (m_curCutOffValue >= 0.2f) SetMonsterTransformEffect(DefaultShader, m_curCutOffValue, Color.White);
    }

    /// <summary>Every material of every active skinned renderer under the root, gathered once.</summary>
    private List<Material> Materials()
    {
        if (m_listMats is { } known) return known;
        var list = new List<Material>();
        foreach (var renderer in ActiveRenderers())
            foreach (var material in renderer.Materials)
                if (material is not null) list.Add(material);
        return m_listMats = list;
    }

    /// <summary>The skinned renderers under the root on active objects, in a list reused every call.</summary>
    private List<SkinnedMeshRenderer> ActiveRenderers()
    {
        _renderers.Clear();
        Collect(Transform, _renderers);
        return _renderers;
    }

    private static void Collect(Transform node, List<SkinnedMeshRenderer> into)
    {
        if (!node.GameObject.ActiveSelf) return;
        if (node.GameObject.GetComponent<SkinnedMeshRenderer>() is { } renderer) into.Add(renderer);
        foreach (var child in node.Children) Collect(child, into);
    }
}
