namespace Keel.Engine;

/// <summary>How a renderer's surface looks: a shader chosen by name and its colour. Shared by every renderer that holds it.</summary>
public sealed class Material
{
    /// <summary>The shader every backend has: diffuse colour under the scene's sun and ambient light.</summary>
    public const string LitShader = "Keel/Lit";

    public Material(string name, Color color, string shader = LitShader)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>The shader's name; a backend that does not know it draws with <see cref="LitShader"/>.</summary>
    public string Shader { get; set; }

    public override string ToString() => Name;
}
