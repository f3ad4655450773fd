using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Base of the effects' full-screen passes: an authored shader, and a material made from it on first use where the shader runs.</summary>
public abstract class CEPostBase : ImageEffect
{
    public Shader? shader;
    private Material? _material;

    /// <summary>The pass's material; null while no shader is set or it does not run here.</summary>
    public Material? material
    {
        get
        {
            if (_material is not null) return _material;
            if (shader is not { IsSupported: true } supported) return null;
            return _material = new Material(supported) { Name = supported.Name + " (effect)" };
        }
    }

    protected override void OnCopied(CloneMap map) => _material = null;
}
