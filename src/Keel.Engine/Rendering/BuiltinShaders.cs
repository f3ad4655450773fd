/*
 * Builds the table of built-in shaders once, when the class is first used, and looks them up by
 * name. Create describes each shader with its blend mode, queue and properties, then indexes them
 * by their own names in the dictionary that All, Find and Get share. Nothing is added or removed
 * afterwards, so a new built-in shader needs both a name constant and an entry in Create.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>The shaders every backend has, by the names the game's materials use.</summary>
public static class BuiltinShaders
{
    /// <summary>
    /// Lookup compares these strings whole, so the part before a slash selects nothing by itself.
    /// As public constants they are compiled into the assemblies that use them, which must be
    /// rebuilt after a change.
    /// </summary>
    public const string Lit = "Keel/Lit";
    public const string Character = "MatCap/Bumped/Textured Add";
    public const string EffectTint = "Effect/Tint";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string UnlitGray = "Unlit/Transparent Gray";
    public const string Additive = "Effect/Additive";
    public const string Sky = "Keel/Sky";
    public const string Copy = "Hidden/Copy";
    public const string MotionBlur = "Screen/MotionBlur";
    public const string ClassicFilm = "Game/ClassicFilmEffect";
    public const string MobileBloom = "Hidden/MobileBloom";
    public const string WaterWave = "Effect/WaterWave";

    public const int GeometryQueue = 2000;
    /// <summary>
    /// Used by the four blended shaders that are not full-screen. MotionBlur also blends by alpha
    /// but sits in GeometryQueue, so the blend mode alone does not tell the queue.
    /// </summary>
    public const int TransparentQueue = 3000;

    /// <summary>
    /// Create reads only constants of this class, so the position of this field does not matter. A
    /// static field that Create came to read would have to be declared above it, or it would still
    /// hold its default.
    /// </summary>
    private static readonly Dictionary<string, Shader> ByName = Create();

    public static IEnumerable<Shader> All => ByName.Values;

    /// <summary>
    /// An unknown name gives null here, where Get throws KeyNotFoundException; a null name throws
    /// in both.
    /// </summary>
    public static Shader? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The shader of that name; a name that is not built in is a programming error here.</summary>
    public static Shader Get(string name) => ByName[name];

    private static Dictionary<string, Shader> Create()
    {
        var white = Color.White;
        // Shared by the six shaders that are not full-screen; the full-screen ones go without it.
        var tiling = ShaderProperty.Vector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
        Shader[] shaders =
        [
            new(Lit, ShaderBlend.Opaque, GeometryQueue, 1,
                ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), tiling),
            new(Character, ShaderBlend.Opaque, GeometryQueue, 1,
                ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), tiling,
                ShaderProperty.Float("_FinalPower", 1f), ShaderProperty.Float("_CutOff", 0f),
                ShaderProperty.Color("_TransColor", white)),
            new(EffectTint, ShaderBlend.Alpha, TransparentQueue, 1,
                ShaderProperty.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)), ShaderProperty.Texture("_MainTex"), tiling),
            new(UnlitTransparent, ShaderBlend.Alpha, TransparentQueue, 1,
                ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), tiling),
            new(UnlitGray, ShaderBlend.Alpha, TransparentQueue, 1,
                ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), tiling),
            new(Additive, ShaderBlend.Additive, TransparentQueue, 1,
                ShaderProperty.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)), ShaderProperty.Texture("_MainTex"), tiling),
            new(Sky, ShaderBlend.Opaque, 1000, 1,
                ShaderProperty.Color("_Tint", white), ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Rotation", 0f),
                ShaderProperty.Float("_Exposure", 1f)) { IsFullScreen = true },
            new(Copy, ShaderBlend.Opaque, GeometryQueue, 1, ShaderProperty.Texture("_MainTex")) { IsFullScreen = true },
            new(MotionBlur, ShaderBlend.Alpha, GeometryQueue, 1,
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_AccumOrig", 0.65f)) { IsFullScreen = true },
            new(ClassicFilm, ShaderBlend.Opaque, GeometryQueue, 1,
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_LuminosityAmount", 1f)) { IsFullScreen = true },
            new(MobileBloom, ShaderBlend.Opaque, GeometryQueue, 6,
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_Bloom"),
                ShaderProperty.Color("_ColorMix", white), ShaderProperty.Vector("_Parameter", new Vector4(0.15f, 0f, 0.8f, 0.3f)))
                { IsFullScreen = true },
            new(WaterWave, ShaderBlend.Opaque, GeometryQueue, 1,
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_distanceFactor", 60f), ShaderProperty.Float("_timeFactor", -30f),
                ShaderProperty.Float("_totalFactor", 5f), ShaderProperty.Float("_waveWidth", 0.3f), ShaderProperty.Float("_curWaveDis", 0f))
                { IsFullScreen = true },
        ];
        // Ordinal keys are case-sensitive: "keel/lit" does not find "Keel/Lit".
        var byName = new Dictionary<string, Shader>(StringComparer.Ordinal);
        // Assigning through the indexer lets a later entry with the same name silently replace an
        // earlier one, where Add would throw.
        foreach (var shader in shaders) byName[shader.Name] = shader;
        return byName;
    }
}
