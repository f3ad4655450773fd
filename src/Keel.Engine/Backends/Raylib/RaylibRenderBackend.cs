/*
 * Turns the engine's frame calls into Raylib and rlgl state changes. A frame runs from BeginFrame
 * to EndFrame; in between, a camera's draws sit between BeginCamera and EndCamera, Blit opens and
 * closes its own target, and DrawOverlay puts text over the whole window. The matrices, viewport,
 * blending and depth settings are global to rlgl, so EndCamera and FullScreenQuad flush the batch
 * and restore the matrices and blending that later drawing relies on. GPU copies come from caches
 * owned here, and RaylibSpace converts points, matrices and colours on the way.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Keel.Engine;

/// <summary>Draws frames into the Raylib window: cameras into the screen or render textures, their sorted draw items, blits, then the text overlay.</summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const uint DepthBufferBit = 0x00000100;

    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibTextureCache _textures = new();
    private readonly RaylibPrograms _programs = new();
    private readonly RaylibFont _font;
    /// <summary>
    /// Scratch for the converted bones of one draw, as long as the shader's uniform array; the next
    /// skinned draw overwrites it.
    /// </summary>
    private readonly Matrix4x4[] _bones = new Matrix4x4[RaylibShaderSources.MaxBones];
    private Matrix4x4[] _instances = new Matrix4x4[64];
    /// <summary>
    /// Shared by both mesh draw methods, which overwrite its shader and albedo map each time, so
    /// those handles are borrowed from the caches.
    /// </summary>
    private RlMaterial _material;
    private byte[] _utf8 = new byte[256];
    /// <summary>
    /// Set while a render texture is bound. It is one flag, not a depth count, so targets must not
    /// nest.
    /// </summary>
    private bool _inTarget;
    /// <summary>
    /// The blend last applied by SetBlend, or null when the GL state may differ and has to be set
    /// again.
    /// </summary>
    private ShaderBlend? _blend;
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;

    /// <param name="fontData">A .ttf font for the overlay, or null for Raylib's built-in Latin font.</param>
    public RaylibRenderBackend(byte[]? fontData)
    {
        _font = new RaylibFont(fontData);
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>
    /// Raylib's own clear wipes colour and depth together, so a depth-only clear has to go to
    /// OpenGL directly. The library is looked up at the first call, which only a camera with the
    /// Depth flag makes.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibSpace.Color(clear));
    }

    public void BeginCamera(Camera camera, RenderTexture? target, Rect pixelRect, RenderScene scene)
    {
        BeginTarget(target);
        SetViewport(pixelRect);
        Clear(camera, pixelRect, scene);

        // Saved after BeginTarget, because BeginTextureMode installs its own projection; EndCamera
        // puts these back before it leaves the target.
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        var aspect = pixelRect.Height > 0f ? pixelRect.Width / pixelRect.Height : 1f;
        Rlgl.SetMatrixProjection(Projection(camera, aspect));
        var eye = camera.Transform.Position;
        // Both points are mirrored, so the view direction mirrors with them: an eye at (0, 1, -10)
        // facing +z becomes an eye at (0, 1, 10) looking at (0, 1, 9).
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(RaylibSpace.Point(eye), RaylibSpace.Point(eye + camera.Transform.Forward),
            RaylibSpace.Point(camera.Transform.Up)));
        // Has to come after Clear, since drawing the sky leaves depth testing off.
        Rlgl.EnableDepthTest();
        _programs.SetScene(scene);
        // The sky quad changes blending and culling behind SetBlend's back, so forgetting the
        // cached value makes the first draw set everything.
        _blend = null;
    }

    private static Matrix4x4 Projection(Camera camera, float aspect)
    {
        double near = camera.NearClipPlane, far = camera.FarClipPlane;
        if (!camera.Orthographic) return Raymath.MatrixPerspective(camera.FieldOfView * Math.PI / 180.0, aspect, near, far);
        // OrthographicSize is half the visible height: size 5 at aspect 2 shows 20 units across
        // and 10 up.
        double top = camera.OrthographicSize, right = top * aspect;
        return Raymath.MatrixOrtho(-right, right, -top, top, near, far);
    }

    private void Clear(Camera camera, Rect pixelRect, RenderScene scene)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        // Clears ignore the viewport but obey the scissor, so this keeps one camera from wiping
        // the area of another.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)pixelRect.X, (int)pixelRect.Y, (int)pixelRect.Width, (int)pixelRect.Height);
        // OpenGL skips a depth clear while depth writes are off; EndCamera goes back to the opaque
        // state, which turns them on again.
        if (camera.ClearFlags == CameraClearFlags.Depth) glClear(DepthBufferBit);
        else Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor));
        Rlgl.DisableScissorTest();
        if (camera.ClearFlags == CameraClearFlags.Skybox && scene.Settings.Skybox is { } sky) DrawSky(camera, sky, pixelRect);
    }

    private void DrawSky(Camera camera, Material sky, Rect pixelRect)
    {
        var program = _programs.ForBlit(sky.Shader);
        // Degrees times pi / 360 is half the angle in radians. A 90 degree view gives tan 45 = 1,
        // and at aspect 2 the shader receives (2, 1).
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = pixelRect.Height > 0f ? pixelRect.Width / pixelRect.Height : 1f;
        // The axes stay in the engine's left-handed world, without RaylibSpace, because the sky
        // shader works out its ray directly from them.
        program.Set("keelCamRight", camera.Transform.Right);
        program.Set("keelCamUp", camera.Transform.Up);
        program.Set("keelCamForward", camera.Transform.Forward);
        program.Set("keelTanHalf", new Vector2(tanY * aspect, tanY));
        program.Apply(sky);
        FullScreenQuad(program, sky, _textures.Sampled(sky.MainTexture), pixelRect);
    }

    public void Draw(in DrawItem item)
    {
        if (!_meshes.TryGet(item.Mesh, item.SubMesh, out var gpu)) return;
        var material = item.Material;
        var program = _programs.ForMesh(material.Shader);
        SetBlend(material.Shader.Blend);
        program.Apply(material);
        var skinned = item.Bones is not null && item.BoneCount > 0;
        program.Set("keelSkinned", skinned ? 1 : 0);
        if (skinned)
        {
            var count = Math.Min(item.BoneCount, _bones.Length);
            for (var i = 0; i < count; i++) _bones[i] = RaylibSpace.Matrix(item.Bones![i]);
            var location = program.Location("keelBones");
            // Uniform uploads act on the program that is bound, so it must be enabled before the
            // matrices are sent.
            Rlgl.EnableShader(program.Gpu.Id);
            fixed (Matrix4x4* bones = _bones) Rlgl.SetUniformMatrices(location, bones, count);
        }
        _material.Shader = program.Gpu;
        // A texture on the item overrides the material's main texture; with neither, Sampled
        // supplies the white one and the tint shows alone.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Sampled(item.Texture ?? material.MainTexture);
        // The mesh shaders take their tint from "_Color" or "_TintColor", so Raylib's own map
        // colour stays neutral.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(Color.White);
        Raylib.DrawMesh(gpu, _material, RaylibSpace.Matrix(item.World));
    }

    public void DrawInstanced(in DrawItem item, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (!_meshes.TryGet(item.Mesh, item.SubMesh, out var gpu)) return;
        var material = item.Material;
        var program = _programs.ForInstances(material.Shader);
        SetBlend(material.Shader.Blend);
        program.Apply(material);
        // Uniforms keep their value in a program between draws, so skinning is switched off
        // explicitly; instanced draws upload no bones.
        program.Set("keelSkinned", 0);
        // Grows at least twofold to make reallocation rare: from 64, a call with 100 instances
        // gives 128 and one with 300 gives 300. The buffer can be longer than the call needs, so
        // the count is passed separately below.
        if (_instances.Length < worlds.Length) _instances = new Matrix4x4[Math.Max(worlds.Length, _instances.Length * 2)];
        for (var i = 0; i < worlds.Length; i++) _instances[i] = RaylibSpace.Matrix(worlds[i]);
        _material.Shader = program.Gpu;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Sampled(item.Texture ?? material.MainTexture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(Color.White);
        fixed (Matrix4x4* instances = _instances) Raylib.DrawMeshInstanced(gpu, _material, instances, worlds.Length);
    }

    /// <summary>
    /// Applies blend mode, depth writes and culling as one set, and skips the work when the cached
    /// value already matches. Code that changes any of the three elsewhere must reset the cache or
    /// restore the state.
    /// </summary>
    private void SetBlend(ShaderBlend blend)
    {
        if (_blend == blend) return;
        _blend = blend;
        switch (blend)
        {
            case ShaderBlend.Opaque:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                break;
            case ShaderBlend.Alpha:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                // Still tested against depth but not written, so a see-through surface does not
                // hide what is drawn after it; the result therefore depends on draw order.
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                break;
            default:
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                break;
        }
    }

    public void EndCamera()
    {
        // Batched vertices are drawn with the matrices current at the flush, so they must go out
        // before the camera's are replaced.
        Rlgl.DrawRenderBatchActive();
        SetBlend(ShaderBlend.Opaque);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableDepthTest();
        EndTarget();
    }

    public void Blit(Texture source, RenderTexture? target, Material material, int pass, Rect pixelRect)
    {
        // Looked up before the target is bound: first use may create a render texture, and
        // Raylib's creation leaves the window's framebuffer bound.
        var sampled = _textures.Sampled(source);
        BeginTarget(target);
        var program = _programs.ForBlit(material.Shader);
        program.Set("keelPass", pass);
        // The size of one source pixel in uv units, such as (1/512, 1/256) for a 512 by 256
        // texture; the lower bound of 1 avoids dividing by zero.
        program.Set("keelTexel", new Vector2(1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height)));
        program.Set("keelTime", Engine.HasCurrent ? Time.TimeSinceStart : 0f);
        program.Apply(material);
        if (material.Shader.Blend == ShaderBlend.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        FullScreenQuad(program, material, sampled, pixelRect);
        EndTarget();
    }

    /// <summary>Draws the texture over the rect through a full-screen program, with (0, 0) of the texture at the lower left.</summary>
    private void FullScreenQuad(RaylibProgram program, Material material, Raylib_cs.Texture2D texture, Rect pixelRect)
    {
        // Sends out vertices queued earlier under their own matrices and state, before any of it
        // changes here.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        SetViewport(pixelRect);
        // Maps the unit square onto the viewport, so the corners below serve as both positions and
        // texture coordinates.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var opaque = material.Shader.Blend == ShaderBlend.Opaque;
        // Without blending the shader's alpha is stored as it is, instead of mixing the picture
        // with what the target held.
        if (opaque) Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Gpu);
        // Raylib forgets extra sampler bindings at each batch flush, and switching shaders can
        // flush, so they are set after BeginShaderMode and before the quad.
        foreach (var (name, location) in program.ExtraTextures)
            Raylib.SetShaderValueTexture(program.Gpu, location, _textures.Sampled(material.GetTexture(name)));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, 0f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        // Draws the quad now, while its blending and matrices are still in force.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void BeginTarget(RenderTexture? target)
    {
        // Null means the window; the flag stays false, so EndTarget then does nothing.
        if (target is null) return;
        Raylib.BeginTextureMode(_textures.Target(target));
        _inTarget = true;
    }

    private void EndTarget()
    {
        if (!_inTarget) return;
        Raylib.EndTextureMode();
        _inTarget = false;
    }

    private static void SetViewport(Rect pixelRect) =>
        Rlgl.Viewport((int)pixelRect.X, (int)pixelRect.Y, (int)pixelRect.Width, (int)pixelRect.Height);

    public void Release(RenderTexture texture) => _textures.Release(texture);

    public void DrawOverlay(IReadOnlyList<OverlayText> lines)
    {
        // Cameras set their own viewports; the overlay covers the whole window.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // New codepoints first, so that the atlas is rebuilt at most once per frame.
        for (var i = 0; i < lines.Count; i++) _font.Require(lines[i].Text);
        // Read only after the Require loop, which may have rebuilt the atlas.
        var font = _font.Current;
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Overlay positions count up from the bottom and Raylib's count down from the top: in
            // a window 720 high, y = 700 becomes 20.
            var position = new Vector2(line.Position.X, height - line.Position.Y);
            fixed (byte* text = Terminated(line.Text))
                Raylib.DrawTextEx(font, (sbyte*)text, position, line.Size, 1f, RaylibSpace.Color(line.Color));
        }
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer, so that drawing text allocates nothing.</summary>
    private byte[] Terminated(string text)
    {
        // Uses the worst case rather than an exact count: 100 characters may need 303 bytes, 304
        // with the terminator, so a 256-byte buffer grows to 512.
        var length = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < length) _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        // The buffer may still hold the tail of a longer text, so the end has to be marked each
        // time.
        _utf8[written] = 0;
        return _utf8;
    }

    public bool SaveScreenshot(string path)
    {
        // The batch still holds the overlay; flush it so the picture has everything drawn so far.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The image is unmanaged memory, so it is freed even if creating the folder throws.
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _programs.Dispose();
        _font.Dispose();
        // Frees only the maps array. Unloading the whole material would also unload the last
        // shader and texture put into it, which belong to the caches.
        Raylib.MemFree(_material.Maps);
    }
}
