/*
 * Compiles a small lit shader and lends out one Raylib material bound to it. SetLight writes sun
 * and ambient into the shader's uniforms, where they stay until written again, so it has to run
 * before the draws it should light. For then recolours the single shared material for each draw.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Keel.Engine;

/// <summary>The lit material of the Raylib backend: diffuse colour times vertex colour under one sun and an ambient term.</summary>
internal sealed unsafe class RaylibLitShader : IDisposable
{
    /// <summary>
    /// Raylib finds mvp, matNormal and the vertex attributes by these names and fills them itself,
    /// so renaming one breaks the link. The 0.0 keeps any translation out of the normal.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With the sun pointing straight down, an upward normal gives facing 1, a sideways one 0, and
    /// a downward one -1, clamped to 0 so that only ambient remains. Alpha is left unlit.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float facing = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            vec4 albedo = colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * (ambientColor + sunColor * facing), albedo.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private RlMaterial _material;

    public RaylibLitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile; see the Raylib log above.");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(_shader, "ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Sets the light of the scene, once per scene drawn.</summary>
    public void SetLight(RenderScene scene)
    {
        // The direction goes through the same axis conversion as mesh normals and must not be
        // zero, since the shader uses it without normalizing.
        Raylib.SetShaderValue(_shader, _sunDirection, Vector3.Normalize(RaylibSpace.Point(scene.SunDirection)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, Rgb(scene.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientColor, Rgb(scene.AmbientColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>The Raylib material for one draw in this colour.</summary>
    public RlMaterial For(Color color)
    {
        // Maps points to native memory shared by every copy of the material, so a material
        // returned earlier changes colour too; draw with it before the next call.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        return _material;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
