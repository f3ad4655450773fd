using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// How a surface looks: a shader and the values of its named properties. Shared by every
/// renderer that holds it; <see cref="Renderer.Materials"/> hands out a renderer's own copies.
/// Properties the material has not set read as the shader's defaults.
/// </summary>
public sealed class Material
{
    /// <summary>The shader every backend has: diffuse colour under the scene's sun and ambient light.</summary>
    public const string LitShader = BuiltinShaders.Lit;

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    private const string MainTextureTransform = "_MainTex_ST";

    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;
    private static int _lastBatchId;

    /// <summary>Unique per material; equal draws of one material sort together so they can be drawn as one batch.</summary>
    internal readonly int BatchId = Interlocked.Increment(ref _lastBatchId);

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, values, textures and render queue.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        _renderQueue = source._renderQueue;
        foreach (var (key, value) in source._values) _values[key] = value;
        foreach (var (key, value) in source._textures) _textures[key] = value;
    }

    /// <summary>A material of a built-in shader (the lit one when the name is unknown) in one colour.</summary>
    public Material(string name, Color color, string shader = LitShader)
        : this(BuiltinShaders.Find(shader) ?? BuiltinShaders.Get(LitShader))
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The drawing order; reads as the shader's queue until one is set, and -1 goes back to it.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get
        {
            var st = GetVector(MainTextureTransform);
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = GetVector(MainTextureTransform);
            SetVector(MainTextureTransform, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector(MainTextureTransform);
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = GetVector(MainTextureTransform);
            SetVector(MainTextureTransform, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>Whether the shader has a property of that name.</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);

    public void SetFloat(string name, float value) => _values[name] = new Vector4(value, 0f, 0f, 0f);

    public float GetFloat(string name) => GetVector(name).X;

    public void SetColor(string name, Color value) => _values[name] = new Vector4(value.R, value.G, value.B, value.A);

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value) => _values[name] = value;

    /// <summary>The value set, else the shader's default, else zero.</summary>
    public Vector4 GetVector(string name)
    {
        if (_values.TryGetValue(name, out var value)) return value;
        return _shader.TryGetProperty(name, out var property) ? property.Default : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public override string ToString() => Name;
}
