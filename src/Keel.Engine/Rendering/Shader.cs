namespace Keel.Engine;

/// <summary>
/// A shader known by name: its properties with their defaults, how it blends, its default render
/// queue and its number of passes. The programs themselves belong to the backend, which has one
/// for every built-in name (<see cref="BuiltinShaders"/>).
/// </summary>
public sealed class Shader
{
    private readonly Dictionary<string, ShaderProperty> _properties = new(StringComparer.Ordinal);

    public Shader(string name, ShaderBlend blend, int renderQueue, int passCount, params ShaderProperty[] properties)
    {
        Name = name;
        Blend = blend;
        RenderQueue = renderQueue;
        PassCount = passCount;
        foreach (var property in properties) _properties[property.Name] = property;
    }

    public string Name { get; }

    public ShaderBlend Blend { get; }

    /// <summary>The render queue of materials that set none of their own.</summary>
    public int RenderQueue { get; }

    public int PassCount { get; }

    /// <summary>Skinned or lit meshes need the backend's mesh program; full-screen shaders run through blits.</summary>
    public bool IsFullScreen { get; init; }

    /// <summary>Whether this shader runs here: every built-in shader does wherever a backend draws.</summary>
    public bool IsSupported => BuiltinShaders.Find(Name) == this;

    public IEnumerable<ShaderProperty> Properties => _properties.Values;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    internal bool TryGetProperty(string name, out ShaderProperty property) => _properties.TryGetValue(name, out property);

    /// <summary>The built-in shader of that name, or null (with an error log line) when there is none.</summary>
    public static Shader? Find(string name)
    {
        var shader = BuiltinShaders.Find(name);
        if (shader is null) Log.Error($"No shader is named \"{name}\".");
        return shader;
    }

    public override string ToString() => Name;
}
