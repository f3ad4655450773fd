/*
 * Collects the debug controls' boxes and glyphs into two quad batches, one on a white texture and
 * one on the system font's, and offers them to rendering as a draw source. The first control of a
 * frame runs BeginDrawing; Shape, Outline and Text then append, EndFrame finishes the batches, and
 * CollectDraws lists them for a camera that carries a UICamera. Controls measure from the top left
 * while the batches measure from the bottom left, so rects and clips pass through ToLocal first.
 */
using System.Numerics;

namespace Keel.Engine;

public sealed partial class DebugGui : IDrawSource
{
    /// <summary>Above every panel's queues.</summary>
    public const int RenderQueue = 5000;

    private readonly UIDrawCall _shapes = new("Debug GUI shapes");
    private readonly UIDrawCall _text = new("Debug GUI text");
    private readonly UIGeometry _geometry = new();
    private readonly Texture2D _white = MakeWhite();
    private bool _listed;
    /// <summary>
    /// Holds the last frame EndFrame finished with controls, or -2 once the batches have been
    /// emptied after it.
    /// </summary>
    private int _drawnFrame = -1;

    public int DrawLayer => Layers.UI;

    /// <summary>Quads the last frame's calls drew: boxes and glyphs.</summary>
    public int QuadCount => _shapes.QuadCount + _text.QuadCount;

    private void BeginDrawing()
    {
        // Registers on the first control call, so a GUI that is never used adds no draw source.
        if (!_listed)
        {
            Engine.Current.Rendering.AddDrawSource(this);
            _listed = true;
        }
        _shapes.Begin(_white, Engine.Current.UI.DefaultMaterial);
        _text.Begin(Engine.Current.UI.SystemFont?.Texture, Engine.Current.UI.DefaultMaterial);
    }

    /// <summary>Hands the frame's quads to the meshes; a frame without calls draws nothing.</summary>
    internal void EndFrame()
    {
        if (!_listed) return;
        if (_frame != Time.FrameCount)
        {
            // Restarting the batches drops the old quads, and once is enough. With controls in
            // frame 10 only, frame 11 empties them and sets -2, and frame 12 returns here.
            if (_drawnFrame == -2) return;
            _shapes.Begin(_white, Engine.Current.UI.DefaultMaterial);
            _text.Begin(null, Engine.Current.UI.DefaultMaterial);
            _drawnFrame = -2;
        }
        else
        {
            _drawnFrame = _frame;
        }
        _shapes.Finish();
        _text.Finish();
    }

    public void CollectDraws(Camera camera, DrawList list)
    {
        if (camera.GetComponent<UICamera>() is null || QuadCount == 0) return;
        // Local space is screen pixels from the bottom left, placed just past the camera's near plane.
        var depth = camera.NearClipPlane + 0.01f;
        var origin = camera.ScreenToWorldPoint(new Vector3(0f, 0f, depth));
        var ex = camera.ScreenToWorldPoint(new Vector3(1f, 0f, depth)) - origin;
        var ey = camera.ScreenToWorldPoint(new Vector3(0f, 1f, depth)) - origin;
        var ez = Vector3.Cross(ex, ey);
        // The rows are the world steps for one pixel right and one pixel up, their normal, and the
        // screen's corner, so local (100, 50) lands at origin + 100 ex + 50 ey.
        var world = new Matrix4x4(ex.X, ex.Y, ex.Z, 0f, ey.X, ey.Y, ey.Z, 0f, ez.X, ez.Y, ez.Z, 0f, origin.X, origin.Y, origin.Z, 1f);
        if (_shapes.QuadCount > 0) list.Add(new DrawItem(_shapes.Mesh, 0, _shapes.Material, world, 0, 0f) { RenderQueue = RenderQueue, Texture = _white });
        // Text takes the next queue, 5001, so a shape drawn by a later control does not cover an
        // earlier caption.
        if (_text.QuadCount > 0 && Engine.Current.UI.SystemFont?.Texture is { } font) list.Add(new DrawItem(_text.Mesh, 0, _text.Material, world, 0, 0f) { RenderQueue = RenderQueue + 1, Texture = font });
    }

    /// <summary>A GUI rect (from the top left) in drawing space (from the bottom left).</summary>
    private static Rect ToLocal(Rect r) => new(r.X, Engine.Current.Screen.Height - r.YMax, r.Width, r.Height);

    private void Shape(Rect rect, Color color)
    {
        var r = ToLocal(rect);
        _geometry.Clear();
        // The UVs stay well inside the white texture, so the quad shows just its vertex colour.
        _geometry.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(0.25f), new Vector2(0.75f), color);
        _shapes.Append(_geometry, Matrix4x4.Identity, ToLocal(_clip), Vector2.Zero);
    }

    private void Outline(Rect r, Color color)
    {
        // The four one-pixel strips lie inside the rect, so the outline is not cut off by a clip
        // equal to it.
        Shape(r with { Height = 1f }, color);
        Shape(r with { Y = r.YMax - 1f, Height = 1f }, color);
        Shape(r with { Width = 1f }, color);
        Shape(r with { X = r.XMax - 1f, Width = 1f }, color);
    }

    private void Text(Rect rect, string text, GuiStyle style)
    {
        if (text.Length == 0 || Engine.Current.UI.SystemFont is not { } font) return;
        var settings = new UIText.Settings(font, style.fontSize, 0f, 0f, Encoding: true);
        // Editable shares _scratch, but has already copied its typed text into a string before it
        // calls Text.
        UIText.Wrap(text, settings, style.wordWrap ? rect.Width : 0f, 0, _scratch);
        var wrapped = _scratch.ToString();
        var local = ToLocal(rect);
        var lineHeight = font.LineHeight(style.fontSize);
        var lines = 1;
        foreach (var c in wrapped)
            if (c == '\n') lines++;
        var blockHeight = lines * lineHeight;
        // Center also centres vertically: a 20-pixel block in a 40-pixel rect starts 30 above the
        // bottom, leaving 10 on each side.
        var top = style.alignment == UILabelAlignment.Center ? local.Y + (local.Height + blockHeight) * 0.5f : local.YMax;
        _geometry.Clear();
        // Declared outside the line loop so that a colour tag carries on across line breaks.
        var color = style.textColor;
        var start = 0;
        // The <= lets an empty last line run, matching the count above; start then becomes Length
        // + 1 and ends the loop.
        for (var line = 0; start <= wrapped.Length; line++)
        {
            var end = wrapped.IndexOf('\n', start);
            if (end < 0) end = wrapped.Length;
            var width = UIText.LineWidth(wrapped, start, end, settings);
            var x = style.alignment switch
            {
                UILabelAlignment.Center => local.X + (local.Width - width) * 0.5f,
                UILabelAlignment.Right => local.XMax - width,
                _ => local.X,
            };
            var pen = new Vector2(MathF.Round(x), MathF.Round(top - line * lineHeight - font.Ascent(style.fontSize)));
            for (var i = start; i < end;)
            {
                var tag = UIText.ParseTag(wrapped, i, out var tagColor, out var endsColor);
                if (tag > 0)
                {
                    // An ending tag returns to the style's colour, and a tag that neither sets nor
                    // ends a colour keeps the current one.
                    color = tagColor ?? (endsColor ? style.textColor : color);
                    i += tag;
                    continue;
                }
                var codepoint = UIText.CodepointAt(wrapped, ref i);
                if (codepoint < 32 || !font.TryGetGlyph(codepoint, style.fontSize, out var glyph)) continue;
                // An empty glyph adds no quad but still advances the pen.
                if (!glyph.IsEmpty) _geometry.AddQuad(pen + glyph.Min, pen + glyph.Max, glyph.Uv0, glyph.Uv1, color);
                pen.X += glyph.Advance;
            }
            start = end + 1;
        }
        font.Apply();
        // Clipping to the rect as well as the scroll area keeps long text from spilling out of its
        // control.
        _text.Append(_geometry, Matrix4x4.Identity, Intersect(ToLocal(_clip), local), Vector2.Zero);
    }

    private static Texture2D MakeWhite()
    {
        var texture = new Texture2D(4, 4) { Name = "Debug GUI white", Repeat = false };
        Array.Fill(texture.Pixels, new Color32(255, 255, 255, 255));
        texture.Apply();
        return texture;
    }
}
