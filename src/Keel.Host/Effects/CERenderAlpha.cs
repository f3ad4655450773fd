/*
 * Gathers the shared materials in its tree once, then on each update blends the two alphas by the
 * curve factor and writes the result into the chosen colour property. The gather runs in OnInit,
 * or in Start if that has not happened yet, and updates do nothing before it. Stop sets the alpha
 * to 0 and does not bring back an earlier value.
 */
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Fades the colour property of every material in its tree from one alpha to another. Materials are shared, so every user of them fades too.</summary>
public sealed class CERenderAlpha : CEBase
{
    public float from = 1f;
    public float to = 1f;
    public KeyframeCurve alphaCure = Straight();
    public string m_colorStr = ParticleSystem.TintProperty;
    private List<Material> _materials = new();
    private int _materialCount;
    private bool _initialised;
    private float _factor;

    public override void OnInit()
    {
        _materials.Clear();
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            foreach (var material in renderer.SharedMaterials)
                if (material is not null) _materials.Add(material);
        _materialCount = _materials.Count;
        _initialised = true;
    }

    protected override void Start()
    {
        if (!_initialised) OnInit();
    }

    public override void OnEffectPlay() => _factor = 0f;

    public override void OnUpdate()
    {
        if (!_initialised) return;
        // An empty gather is tried again on each update, so materials that appear late are still
        // found; once one is held, the list stays as it is until OnInit runs again.
        if (_materialCount == 0) OnInit();
        _factor = Factor(alphaCure);
        // From 1 to 0 at factor 0.25 gives 0.75. A negative blend is raised to 0, but nothing here
        // caps it at 1.
        var alpha = Math.Max(from * (1f - _factor) + _factor * to, 0f);
        for (var i = 0; i < _materials.Count; i++) SetAlpha(_materials[i], alpha);
    }

    public override void Stop()
    {
        for (var i = 0; i < _materials.Count; i++) SetAlpha(_materials[i], 0f);
    }

    private void SetAlpha(Material material, float alpha)
    {
        if (!material.HasProperty(m_colorStr)) return;
        var color = material.GetColor(m_colorStr);
        material.SetColor(m_colorStr, color with { A = alpha });
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        // Replaced, not cleared, so that a list still shared with the source would keep its
        // entries; with the flag down, Start gathers the copy's own materials.
        _materials = new List<Material>();
        _materialCount = 0;
        _initialised = false;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write("from", from);
        writer.Write("to", to);
        writer.WriteRecord("curve", alphaCure);
        writer.Write("property", m_colorStr);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        from = reader.ReadFloat("from", from);
        to = reader.ReadFloat("to", to);
        alphaCure = ReadCurve(reader, "curve", alphaCure);
        m_colorStr = reader.ReadString("property", m_colorStr);
    }
}
