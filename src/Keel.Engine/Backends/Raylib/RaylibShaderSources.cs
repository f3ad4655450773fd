/*
 * Holds the GLSL text that is compiled at run time, so a mistake here shows only when a program is
 * built. Each fragment body is appended to one of two shared headers, which supply the version
 * line, the inputs and the common uniforms; their inputs must match the outputs of the vertex
 * stage they are paired with. Uniforms are bound by name: RaylibRenderBackend fills the bones, the
 * pass number, the texel size, the time and the sky's camera axes, so a rename has to be made on
 * both sides. The bloom shader picks its step from the pass number given to Blit, and the sky
 * shader rebuilds a view ray per pixel from the axes DrawSky sends.
 */
namespace Keel.Engine;

/// <summary>
/// The GLSL 330 programs of the built-in shaders. Mesh shaders share one vertex stage (with GPU
/// skinning by up to <see cref="MaxBones"/> bone matrices, and fog distance); full-screen shaders
/// share a pass-through one. Property names are the materials' own ("_Color", "_TintColor"...),
/// except the main texture, which Raylib binds as "texture0".
/// </summary>
internal static class RaylibShaderSources
{
    /// <summary>
    /// Must equal the literal size of keelBones in MeshVertex, which cannot refer to this constant.
    /// It also sizes the backend's bone buffer and so caps how many matrices one draw uploads.
    /// </summary>
    public const int MaxBones = 64;

    /// <summary>
    /// Each uv2 float packs two bone indices as low + 256 * high: 3077 unpacks to 5 and 12, and
    /// adding 0.5 before the cast guards against rounding down. The view looks along negative z, so
    /// negating z makes fragDistance positive in front of the camera. "_MainTex_ST" scales the uv
    /// by xy and then shifts it by zw. Keep the KEEL_DEFINES line exactly as it is and below the
    /// version line: MeshVertexInstanced replaces that text, and Replace changes nothing, without
    /// an error, if it is not found.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        //KEEL_DEFINES
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 matView;
        uniform int keelSkinned;
        uniform mat4 keelBones[64];
        uniform vec4 _MainTex_ST;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDistance;
        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
            if (keelSkinned != 0)
            {
                // Weights arrive as the tangent, bone indices two to a float as the second uv.
                vec4 ids = vec4(mod(vertexTexCoord2.x, 256.0), floor(vertexTexCoord2.x / 256.0),
                                mod(vertexTexCoord2.y, 256.0), floor(vertexTexCoord2.y / 256.0));
                mat4 skin = keelBones[int(ids.x + 0.5)] * vertexTangent.x
                          + keelBones[int(ids.y + 0.5)] * vertexTangent.y
                          + keelBones[int(ids.z + 0.5)] * vertexTangent.z
                          + keelBones[int(ids.w + 0.5)] * vertexTangent.w;
                position = skin * position;
                normal = mat3(skin) * normal;
            }
            #ifdef INSTANCED
            // Raylib's mvp leaves out the model matrix of instanced draws.
            mat4 model = instanceTransform;
            gl_Position = mvp * model * position;
            #else
            mat4 model = matModel;
            gl_Position = mvp * position;
            #endif
            fragNormal = normalize(mat3(model) * normal);
            fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragDistance = -(matView * (model * position)).z;
        }
        """;

    /// <summary>The mesh vertex stage for instanced draws: the model matrix comes per instance.</summary>
    public static readonly string MeshVertexInstanced = MeshVertex.Replace("//KEEL_DEFINES", "#define INSTANCED");

    /// <summary>
    /// Fog mode 1 is linear from keelFog.y to keelFog.z: with 10 and 110, a distance of 35 gives
    /// 0.25, and the 0.0001 floor avoids dividing by zero when both are equal. Modes 2 and 3 use
    /// keelFog.x as density: 0.01 at distance 50 gives about 0.39 and 0.22. Other modes give no
    /// fog. The sun direction is the way the light travels, hence the minus sign; faces turned away
    /// keep the ambient part. Interpolation shortens normals, so they are normalized again. The
    /// blank last line makes the appended body start on a new line.
    /// </summary>
    private const string FragmentCommon = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec3 keelSunDirection;
        uniform vec3 keelSunColor;
        uniform vec3 keelAmbient;
        uniform int keelFogMode;
        uniform vec4 keelFogColor;
        uniform vec3 keelFog;
        out vec4 finalColor;
        float fogAmount()
        {
            if (keelFogMode == 1) return clamp((fragDistance - keelFog.y) / max(keelFog.z - keelFog.y, 0.0001), 0.0, 1.0);
            if (keelFogMode == 2) return clamp(1.0 - exp(-keelFog.x * fragDistance), 0.0, 1.0);
            if (keelFogMode == 3) { float d = keelFog.x * fragDistance; return clamp(1.0 - exp(-d * d), 0.0, 1.0); }
            return 0.0;
        }
        vec3 sunlight(vec3 albedo)
        {
            float facing = max(dot(normalize(fragNormal), -keelSunDirection), 0.0);
            return albedo * (keelAmbient + keelSunColor * facing);
        }

        """;

    /// <summary>
    /// Lights first and fogs last, so distant surfaces fade to the fog colour whatever their
    /// lighting: a fog amount of 0.25 keeps three quarters of the lit colour. Alpha is left out of
    /// the mix, so fog does not change how transparent a surface is.
    /// </summary>
    public const string LitFragment = FragmentCommon + """
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = _Color * texture(texture0, fragUv) * fragColor;
            finalColor = vec4(mix(sunlight(albedo.rgb), keelFogColor.rgb, fogAmount()), albedo.a);
        }
        """;

    /// <summary>The character shader: lit, with a rim, a brightness, and a dissolve that burns away below "_CutOff" with a "_TransColor" edge.</summary>
    public const string CharacterFragment = FragmentCommon + """
        uniform vec4 _Color;
        uniform float _FinalPower;
        uniform float _CutOff;
        uniform vec4 _TransColor;
        void main()
        {
            vec4 albedo = _Color * texture(texture0, fragUv) * fragColor;
            float noise = fract(sin(dot(floor(fragUv * 64.0), vec2(12.9898, 78.233))) * 43758.5453);
            if (_CutOff > 0.0 && noise < _CutOff) discard;
            vec3 lit = sunlight(albedo.rgb);
            float rim = pow(1.0 - abs(normalize(fragNormal).z), 3.0) * 0.25;
            vec3 color = (lit + albedo.rgb * rim) * _FinalPower;
            if (_CutOff > 0.0 && noise < _CutOff + 0.08) color = _TransColor.rgb;
            finalColor = vec4(mix(color, keelFogColor.rgb, fogAmount()), albedo.a);
        }
        """;

    /// <summary>
    /// The factor of 2 makes a tint of 0.5 neutral: with white vertex colour, 2 * 0.5 * texture is
    /// the texture itself, and higher tints brighten it up to double. Alpha is doubled in the same
    /// way. The header's sun and fog are not applied.
    /// </summary>
    public const string TintFragment = FragmentCommon + """
        uniform vec4 _TintColor;
        void main()
        {
            finalColor = 2.0 * fragColor * _TintColor * texture(texture0, fragUv);
        }
        """;

    /// <summary>
    /// Uses neither sun nor fog from the header. The three alphas multiply into the blend weight,
    /// so 0.5 in the colour, 0.8 in the texture and 1 in the vertex give 0.4.
    /// </summary>
    public const string UnlitTransparentFragment = FragmentCommon + """
        uniform vec4 _Color;
        void main()
        {
            finalColor = _Color * texture(texture0, fragUv) * fragColor;
        }
        """;

    /// <summary>Greyed-out widgets: the tinted picture's luminance, keeping its alpha.</summary>
    public const string UnlitGrayFragment = FragmentCommon + """
        uniform vec4 _Color;
        void main()
        {
            vec4 c = _Color * texture(texture0, fragUv) * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, c.a);
        }
        """;

    /// <summary>
    /// Receives the unit quad of FullScreenQuad, whose orthographic mvp takes (0, 0) to the lower
    /// left corner of the viewport and (1, 1) to the upper right. The uv passes through unchanged,
    /// so fragUv also tells a fragment shader where in the rect it is, which the ripple and sky
    /// shaders rely on.
    /// </summary>
    public const string FullScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Blit sets keelPass, keelTexel and keelTime before each draw, where keelTexel is the pixel
    /// size of the source and not of the target. The version line must come first in GLSL, so
    /// appended bodies must not bring their own. The blank last line again keeps the body off the
    /// last declaration.
    /// </summary>
    private const string FullScreenCommon = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform int keelPass;
        uniform vec2 keelTexel;
        uniform float keelTime;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Copies alpha along with the colour, which arrives unmixed when the shader's blend is opaque.
    /// </summary>
    public const string CopyFragment = FullScreenCommon + """
        void main() { finalColor = texture(texture0, fragUv); }
        """;

    /// <summary>
    /// Writes "_AccumOrig" as alpha in place of the picture's own. Under alpha blending that is the
    /// share of the new picture: 0.3 puts 30 percent of it over 70 percent of what the target
    /// already holds, so the target must keep its content between draws for a trail to build up.
    /// </summary>
    public const string MotionBlurFragment = FullScreenCommon + """
        uniform float _AccumOrig;
        void main() { finalColor = vec4(texture(texture0, fragUv).rgb, _AccumOrig); }
        """;

    /// <summary>
    /// Mixes each pixel towards its luminance: 0 leaves the picture alone, 1 makes it fully grey,
    /// and values outside that range are clamped. The weights add up to 1, so white stays white.
    /// Pure red has luminance 0.299, and at an amount of 0.5 becomes about (0.65, 0.15, 0.15).
    /// </summary>
    public const string ClassicFilmFragment = FullScreenCommon + """
        uniform float _LuminosityAmount;
        void main()
        {
            vec4 c = texture(texture0, fragUv);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(_LuminosityAmount, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>
    /// Bloom: 1 bright-pass down-sample, 2 vertical blur, 3 horizontal blur, 4 the image plus
    /// "_Bloom" mixed by "_ColorMix", 5 the bright pass tinted red (the hurt look); 0 copies.
    /// "_Parameter" is (blur spread, unused, threshold, intensity).
    /// </summary>
    public const string MobileBloomFragment = FullScreenCommon + """
        uniform sampler2D _Bloom;
        uniform vec4 _ColorMix;
        uniform vec4 _Parameter;
        vec4 blur(vec2 step)
        {
            return texture(texture0, fragUv - 2.0 * step) * 0.12 + texture(texture0, fragUv - step) * 0.2
                 + texture(texture0, fragUv) * 0.36 + texture(texture0, fragUv + step) * 0.2
                 + texture(texture0, fragUv + 2.0 * step) * 0.12;
        }
        void main()
        {
            vec4 c = texture(texture0, fragUv);
            if (keelPass == 1 || keelPass == 5)
            {
                vec4 s = (c + texture(texture0, fragUv + keelTexel) + texture(texture0, fragUv - keelTexel)
                    + texture(texture0, fragUv + vec2(keelTexel.x, -keelTexel.y))) * 0.25;
                vec4 bright = max(s - vec4(_Parameter.z), vec4(0.0)) * _Parameter.w;
                finalColor = keelPass == 1 ? bright : bright * vec4(1.0, 0.3, 0.3, 1.0) + vec4(0.3, 0.0, 0.0, 0.0);
            }
            else if (keelPass == 2) finalColor = blur(vec2(0.0, keelTexel.y * (1.0 + _Parameter.x)));
            else if (keelPass == 3) finalColor = blur(vec2(keelTexel.x * (1.0 + _Parameter.x), 0.0));
            else if (keelPass == 4)
            {
                vec4 bloom = texture(_Bloom, fragUv);
                vec3 mixed = mix(bloom.rgb, bloom.rgb * _ColorMix.rgb, _ColorMix.a);
                finalColor = vec4(c.rgb + mixed, c.a);
            }
            else finalColor = c;
        }
        """;

    /// <summary>A ring-shaped ripple spreading from the screen's centre: "_curWaveDis" is how far it has gone, "_waveWidth" its width.</summary>
    public const string WaterWaveFragment = FullScreenCommon + """
        uniform float _distanceFactor;
        uniform float _timeFactor;
        uniform float _totalFactor;
        uniform float _waveWidth;
        uniform float _curWaveDis;
        void main()
        {
            vec2 toCentre = vec2(0.5) - fragUv;
            toCentre.x *= keelTexel.y / keelTexel.x;
            float distance = length(toCentre);
            float wave = sin(distance * _distanceFactor + keelTime * _timeFactor) * _totalFactor * 0.01;
            float inRing = clamp(_waveWidth - abs(_curWaveDis - distance), 0.0, 1.0);
            vec2 offset = distance > 0.0 ? normalize(toCentre) * wave * inRing : vec2(0.0);
            finalColor = texture(texture0, fragUv + offset);
        }
        """;

    /// <summary>A panorama around the camera, turned about the vertical axis by "_Rotation" degrees.</summary>
    public const string SkyFragment = FullScreenCommon + """
        uniform vec4 _Tint;
        uniform float _Rotation;
        uniform float _Exposure;
        uniform vec3 keelCamRight;
        uniform vec3 keelCamUp;
        uniform vec3 keelCamForward;
        uniform vec2 keelTanHalf;
        void main()
        {
            vec3 d = normalize(keelCamForward + (fragUv.x * 2.0 - 1.0) * keelTanHalf.x * keelCamRight
                                              + (fragUv.y * 2.0 - 1.0) * keelTanHalf.y * keelCamUp);
            float a = radians(_Rotation);
            d = vec3(d.x * cos(a) - d.z * sin(a), d.y, d.x * sin(a) + d.z * cos(a));
            vec2 uv = vec2(atan(d.x, d.z) / 6.2831853 + 0.5, asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
            finalColor = vec4(texture(texture0, uv).rgb * _Tint.rgb * _Exposure, 1.0);
        }
        """;
}
