namespace Keel.Engine;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces the colour and writes depth.</summary>
    Opaque,
    /// <summary>Mixes by the output's alpha; no depth write.</summary>
    Alpha,
    /// <summary>Adds the output, scaled by its alpha; no depth write.</summary>
    Additive,
}
