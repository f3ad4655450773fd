/*
 * Compiles the built-in shaders on construction and picks a program for each kind of draw. A mesh
 * shader gets two programs from the same fragment source, one plain and one instanced, while a
 * full-screen shader gets one. The lookups fall back to Lit, LitInstanced or Copy, so callers get
 * a usable program for a shader that has none of the wanted kind. SetScene has to run before a
 * camera's meshes are drawn, because each program keeps its own light and fog values.
 */
using System.Numerics;
using static Keel.Engine.RaylibShaderSources;

namespace Keel.Engine;

/// <summary>Every built-in shader compiled once, and the scene-wide uniforms (light, fog) given to the mesh programs once per camera.</summary>
internal sealed class RaylibPrograms : IDisposable
{
    /// <summary>
    /// Keys match by reference, so a lookup needs the very Shader object that BuiltinShaders.Get
    /// returned here. Mesh and full-screen programs share this map, and IsFullScreen tells them
    /// apart.
    /// </summary>
    private readonly Dictionary<Shader, RaylibProgram> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Shader, RaylibProgram> _instanced = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Plain and instanced mesh programs together, for SetScene to walk. The two dictionaries own
    /// them, so Dispose leaves this list out.
    /// </summary>
    private readonly List<RaylibProgram> _meshPrograms = new();

    public RaylibPrograms()
    {
        AddMesh(BuiltinShaders.Lit, LitFragment);
        AddMesh(BuiltinShaders.Character, CharacterFragment);
        AddMesh(BuiltinShaders.EffectTint, TintFragment);
        // Shares its fragment source with EffectTint but is compiled separately, so each shader
        // keeps its own uniform values.
        AddMesh(BuiltinShaders.Additive, TintFragment);
        AddMesh(BuiltinShaders.UnlitTransparent, UnlitTransparentFragment);
        AddMesh(BuiltinShaders.UnlitGray, UnlitGrayFragment);
        AddFullScreen(BuiltinShaders.Copy, CopyFragment);
        AddFullScreen(BuiltinShaders.MotionBlur, MotionBlurFragment);
        AddFullScreen(BuiltinShaders.ClassicFilm, ClassicFilmFragment);
        AddFullScreen(BuiltinShaders.MobileBloom, MobileBloomFragment);
        AddFullScreen(BuiltinShaders.WaterWave, WaterWaveFragment);
        AddFullScreen(BuiltinShaders.Sky, SkyFragment);
        // These lookups throw when the key is absent, so they have to follow the Add calls.
        Lit = _programs[BuiltinShaders.Get(BuiltinShaders.Lit)];
        LitInstanced = _instanced[Lit.Shader];
        Copy = _programs[BuiltinShaders.Get(BuiltinShaders.Copy)];
    }

    public RaylibProgram Lit { get; }

    public RaylibProgram LitInstanced { get; }

    public RaylibProgram Copy { get; }

    /// <summary>
    /// Full-screen shaders are never put in _instanced, so they end up lit here, as in ForMesh.
    /// </summary>
    public RaylibProgram ForInstances(Shader shader) => _instanced.GetValueOrDefault(shader) ?? LitInstanced;

    /// <summary>The program for drawing meshes with this shader; full-screen shaders draw meshes lit.</summary>
    public RaylibProgram ForMesh(Shader shader) =>
        _programs.TryGetValue(shader, out var program) && !shader.IsFullScreen ? program : Lit;

    /// <summary>
    /// A mesh shader falls back to Copy, since its program was built with the mesh vertex source
    /// rather than the full-screen one.
    /// </summary>
    public RaylibProgram ForBlit(Shader shader) =>
        _programs.TryGetValue(shader, out var program) && shader.IsFullScreen ? program : Copy;

    public void SetScene(RenderScene scene)
    {
        var settings = scene.Settings;
        var fogMode = settings.Fog ? (int)settings.FogMode : 0;
        var fog = settings.FogColor;
        // A switch, not a scale: counts of 1 and 4 both give 1, while 0 blacks out the sun and
        // leaves the ambient term.
        var lightOn = settings.PixelLightCount > 0 ? 1f : 0f;
        var sun = scene.SunColor;
        var ambient = scene.AmbientColor;
        foreach (var program in _meshPrograms)
        {
            program.Set("keelSunDirection", Vector3.Normalize(RaylibSpace.Point(scene.SunDirection)));
            program.Set("keelSunColor", new Vector3(sun.R, sun.G, sun.B) * lightOn);
            program.Set("keelAmbient", new Vector3(ambient.R, ambient.G, ambient.B));
            program.Set("keelFogMode", fogMode);
            program.Set("keelFogColor", new Vector4(fog.R, fog.G, fog.B, fog.A));
            program.Set("keelFog", new Vector3(settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
        }
    }

    private void AddMesh(string name, string fragment)
    {
        var program = new RaylibProgram(BuiltinShaders.Get(name), MeshVertex, fragment);
        _programs[program.Shader] = program;
        _meshPrograms.Add(program);
        // Reuses program.Shader as the key, so one Shader object finds its plain program in one
        // map and its instanced program in the other.
        var instanced = new RaylibProgram(program.Shader, MeshVertexInstanced, fragment, instanced: true);
        _instanced[program.Shader] = instanced;
        _meshPrograms.Add(instanced);
    }

    private void AddFullScreen(string name, string fragment)
    {
        var program = new RaylibProgram(BuiltinShaders.Get(name), FullScreenVertex, fragment);
        _programs[program.Shader] = program;
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values) program.Dispose();
        foreach (var program in _instanced.Values) program.Dispose();
        _programs.Clear();
        _instanced.Clear();
    }
}
