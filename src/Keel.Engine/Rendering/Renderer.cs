namespace Keel.Engine;

/// <summary>
/// Base of the components that draw something: while enabled on an active object it is in the
/// engine's render scene, from where the backend draws it with its material.
/// </summary>
public abstract class Renderer : Component
{
    internal int RenderSlot = -1;

    /// <summary>The material the renderer draws with, shared with every other renderer that holds it; none draws nothing.</summary>
    public Material? SharedMaterial { get; set; }

    protected internal override void OnEnable() => Engine.Current.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Current.Rendering.Remove(this);
}
