/*
 * Compiles one vertex and fragment pair for a Shader and resolves up front which of its properties
 * the compiled program uses. Apply sends a material's floats and vectors to those locations, while
 * the Set overloads send engine uniforms by name through the cache in Location. Textures are only
 * listed, in ExtraTextures, for the caller to bind. Values stay in the GPU program until
 * overwritten, so materials sharing a program need Apply again before each one's draws.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Keel.Engine;

/// <summary>One compiled built-in shader with the locations of its material properties and of the engine's own uniforms.</summary>
internal sealed unsafe class RaylibProgram : IDisposable
{
    /// <summary>
    /// Holds only properties whose location was found, so Apply needs no check for -1.
    /// </summary>
    private readonly (string Name, ShaderPropertyKind Kind, int Location)[] _properties;
    /// <summary>
    /// Misses are stored as -1 too, so a uniform the program lacks is looked up only once.
    /// </summary>
    private readonly Dictionary<string, int> _engineLocations = new(StringComparer.Ordinal);

    /// <summary>
    /// With instanced set, the vertex source has to declare the attribute instanceTransform.
    /// </summary>
    public RaylibProgram(Shader shader, string vertex, string fragment, bool instanced = false)
    {
        Shader = shader;
        Gpu = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Gpu)) throw new InvalidOperationException($"The shader \"{shader.Name}\" did not compile; see the Raylib log above.");
        // Raylib sends the per-instance matrices to the attribute at the model matrix's location.
        if (instanced) Gpu.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Gpu, "instanceTransform");
        var properties = new List<(string, ShaderPropertyKind, int)>();
        foreach (var property in shader.Properties)
        {
            // The main texture enters neither _properties nor ExtraTextures, so neither list will
            // get it bound.
            if (property.Kind == ShaderPropertyKind.Texture && property.Name == Material.MainTextureProperty) continue;
            var location = Raylib.GetShaderLocation(Gpu, property.Name);
            // GLSL compilers drop uniforms that do not affect the output, so a declared property
            // can still come back as -1.
            if (location >= 0) properties.Add((property.Name, property.Kind, location));
        }
        _properties = properties.ToArray();
        var extra = new List<(string, int)>();
        foreach (var (name, kind, location) in _properties)
            if (kind == ShaderPropertyKind.Texture) extra.Add((name, location));
        ExtraTextures = extra.ToArray();
    }

    public Shader Shader { get; }

    /// <summary>
    /// Locs is a pointer, which is why the constructor can change an entry through this get-only
    /// property: the write lands in native memory, not in a copy of the struct.
    /// </summary>
    public RlShader Gpu { get; }

    /// <summary>The location of an engine uniform ("keelFog"...), -1 when the program does not use it.</summary>
    public int Location(string name)
    {
        if (!_engineLocations.TryGetValue(name, out var location))
            _engineLocations[name] = location = Raylib.GetShaderLocation(Gpu, name);
        return location;
    }

    /// <summary>Sets the material's values of every property but the textures (bound by the caller).</summary>
    public void Apply(Material material)
    {
        foreach (var (name, kind, location) in _properties)
        {
            if (kind == ShaderPropertyKind.Texture) continue;
            var value = material.GetVector(name);
            // A Float property travels in the X of its vector, so only that component is sent; the
            // remaining kinds send all four.
            if (kind == ShaderPropertyKind.Float) Raylib.SetShaderValue(Gpu, location, &value.X, ShaderUniformDataType.Float);
            else Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The texture properties besides the main texture ("_Bloom"), each with its location.</summary>
    public (string Name, int Location)[] ExtraTextures { get; }

    /// <summary>
    /// The argument's type picks the overload and has to match the GLSL declaration: 1 goes out as
    /// an int, 1f as a float. A uniform the program does not use is silently skipped.
    /// </summary>
    public void Set(string name, int value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Int);
    }

    public void Set(string name, float value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Float);
    }

    public void Set(string name, Vector2 value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Gpu, location, &value, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Gpu);
}
