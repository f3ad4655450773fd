using System.Numerics;

namespace Keel.Engine;

/// <summary>One named input of a shader and the value a material has until it sets its own.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, Vector4 Default)
{
    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A));

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyKind.Vector, value);

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyKind.Texture, Vector4.One);
}
