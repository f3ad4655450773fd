/*
 * Collects the renderers in its tree, blends two offsets by the curve factor on each update and
 * writes the result to each renderer's material. OnInit or Start must have filled the list,
 * otherwise Apply has nothing to loop over. Stop goes back to the starting offset, not to the one
 * the material had before.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Slides the main-texture offset of the shared materials in its tree from one offset to another.</summary>
public sealed class CERenderUV : CEBase
{
    public KeyframeCurve uvCure = Straight();
    public Vector2 from;
    public Vector2 to;
    private List<Renderer> _renderers = new();
    private int _count;
    private bool _initialised;
    private Vector2 _offset;

    public override void OnInit()
    {
        _renderers.Clear();
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (renderer is not null) _renderers.Add(renderer);
        _count = _renderers.Count;
        _initialised = true;
    }

    // Started by a controller nothing else would gather the renderers, so the first frame does, as the alpha element's does.
    protected override void Start()
    {
        if (!_initialised) OnInit();
    }

    public override void OnEffectPlay() => _offset = from;

    public override void OnUpdate()
    {
        var f = Factor(uvCure);
        // From (0, 0) to (1, 0) at factor 0.25 gives (0.25, 0).
        _offset = (1f - f) * from + f * to;
        Apply();
    }

    public override void Stop()
    {
        _offset = from;
        Apply();
    }

    private void Apply()
    {
        // The material is asked for on each write, because only renderers are kept; one swapped in
        // after the gather is therefore moved too, and a renderer without a material is skipped.
        for (var i = 0; i < _count; i++)
            if (_renderers[i].SharedMaterial is { } material) material.MainTextureOffset = _offset;
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _renderers = new List<Renderer>();
        _count = 0;
        _initialised = false;
    }

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.WriteRecord("curve", uvCure);
        writer.Write("from", from);
        writer.Write("to", to);
    }

    public override void ReadState(StateReader reader)
    {
        base.ReadState(reader);
        uvCure = ReadCurve(reader, "curve", uvCure);
        from = reader.ReadVector2("from", from);
        to = reader.ReadVector2("to", to);
    }
}
