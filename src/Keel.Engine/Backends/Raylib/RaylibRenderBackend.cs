using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Keel.Engine;

/// <summary>Draws frames into the Raylib window: meshes with the lit shader, then the text overlay.</summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibLitShader _lit = new();
    private readonly RaylibFont _font;
    private byte[] _utf8 = new byte[256];

    /// <param name="fontData">A .ttf font for the overlay, or null for Raylib's built-in Latin font.</param>
    public RaylibRenderBackend(byte[]? fontData) => _font = new RaylibFont(fontData);

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibSpace.Color(clear));
    }

    public void DrawScene(Camera camera, RenderScene scene)
    {
        var eye = camera.Transform.Position;
        var view = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + camera.Transform.Forward),
            Up = RaylibSpace.Point(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        _lit.SetLight(scene);
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { SharedMaterial: { } material } renderer) continue;
            if (!camera.Sees(renderer.GameObject.Layer)) continue;
            if (renderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh || !_meshes.TryGet(mesh, out var gpu)) continue;
            Raylib.DrawMesh(gpu, _lit.For(material.Color), RaylibSpace.Matrix(renderer.Transform.LocalToWorldMatrix));
        }
        Raylib.EndMode3D();
    }

    public void DrawOverlay(IReadOnlyList<OverlayText> lines)
    {
        // New codepoints first, so that the atlas is rebuilt at most once per frame.
        for (var i = 0; i < lines.Count; i++) _font.Require(lines[i].Text);
        var font = _font.Current;
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var position = new Vector2(line.Position.X, height - line.Position.Y);
            fixed (byte* text = Terminated(line.Text))
                Raylib.DrawTextEx(font, (sbyte*)text, position, line.Size, 1f, RaylibSpace.Color(line.Color));
        }
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer, so that drawing text allocates nothing.</summary>
    private byte[] Terminated(string text)
    {
        var length = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < length) _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    public bool SaveScreenshot(string path)
    {
        // The batch still holds the overlay; flush it so the picture has everything drawn so far.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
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

    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _font.Dispose();
    }
}
