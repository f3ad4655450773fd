namespace Keel.Engine;

/// <summary>Full-screen copies between textures, for image effects. They draw only while a backend draws the frame; headless they do nothing.</summary>
public static class Graphics
{
    private static Material? _copy;

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>; null is the output of the camera being drawn.</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> as the material's "_MainTex" through one pass of its shader
    /// (-1 or a pass the shader lacks: pass 0) over the whole destination.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        var scene = Engine.Current.Rendering;
        if (scene.Backend is not { } backend) return;
        var through = material ?? (_copy ??= new Material(BuiltinShaders.Get(BuiltinShaders.Copy)));
        var chosen = pass >= 0 && pass < through.Shader.PassCount ? pass : 0;
        if (destination is null) backend.Blit(source, scene.CurrentOutput, through, chosen, scene.CurrentOutputRect);
        else backend.Blit(source, destination, through, chosen, new Rect(0f, 0f, destination.Width, destination.Height));
    }
}
