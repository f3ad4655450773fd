/*
 * Tells how a ShaderProperty's Vector4 default is filled; Float uses only X.
 */
namespace Keel.Engine;

public enum ShaderPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}
