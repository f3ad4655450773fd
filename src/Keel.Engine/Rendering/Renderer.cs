using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Base of the components that draw something: while enabled on an active object it is in the
/// engine's render scene, and every camera that sees its layer asks it for draw items. It draws
/// sub-mesh i with material i (the last material for any beyond).
/// </summary>
public abstract class Renderer : Component, IDrawSource
{
    internal int RenderSlot = -1;
    private Material?[] _materials = [];
    private bool _ownMaterials;

    /// <summary>Order among items of the same render queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The materials as shared with every other renderer that holds them.</summary>
    public Material?[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _ownMaterials = false;
        }
    }

    /// <summary>The first shared material; none draws nothing.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            else if (_ownMaterials) _materials = (Material?[])_materials.Clone();
            _materials[0] = value;
            _ownMaterials = false;
        }
    }

    /// <summary>This renderer's own materials: copies of the shared ones made on first access, so changing them changes no other renderer.</summary>
    public Material?[] Materials
    {
        get
        {
            if (!_ownMaterials)
            {
                var own = new Material?[_materials.Length];
                for (var i = 0; i < own.Length; i++)
                    if (_materials[i] is { } shared) own[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                _materials = own;
                _ownMaterials = true;
            }
            return _materials;
        }
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _ownMaterials = true;
        }
    }

    /// <summary>The first of <see cref="Materials"/>.</summary>
    public Material? Material
    {
        get
        {
            var own = Materials;
            return own.Length > 0 ? own[0] : null;
        }
        set
        {
            var own = Materials;
            if (own.Length == 0) Materials = [value];
            else own[0] = value;
        }
    }

    public int DrawLayer => GameObject.Layer;

    public abstract void CollectDraws(Camera camera, DrawList list);

    /// <summary>The material for sub-mesh <paramref name="subMesh"/>: its own slot, else the last one.</summary>
    protected Material? MaterialFor(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    protected static float DepthFrom(Camera camera, Vector3 world) =>
        Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);

    protected internal override void OnEnable() => Engine.Current.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Current.Rendering.Remove(this);

    protected internal override void OnCopied(CloneMap map)
    {
        _materials = (Material?[])_materials.Clone();
        _ownMaterials = false;
    }
}
