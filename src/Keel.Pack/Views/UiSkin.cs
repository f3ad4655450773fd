/*
 * Paints a UI sprite sheet in memory and writes the matching atlas description from the same table
 * of pieces. Png hands each piece to its own Paint delegate, which draws inside that piece's
 * rectangle on one Canvas, and AtlasTemplate lists the same rectangles and slice borders as JSON.
 * Call both with the same pieces and size, or the listed rectangles will not match the picture.
 * The canvas counts y down from the top and the template counts it up from the bottom;
 * AtlasTemplate converts. The icon painters take their middle from Centre and stack shapes from
 * back to front.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Keel.Pack.Views;

/// <summary>
/// The sample game's UI atlas, drawn in code: dark translucent panels with a thin light border and
/// rounded corners (sliced), buttons in three states, bars with a dark track and a bright fill, an
/// input frame, a full-screen dimmer, and icons on a 64-pixel grid.
/// </summary>
public static class UiSkin
{
    /// <summary>
    /// Side of the square picture in pixels. The table below reaches x 416 and y 384, so new pieces
    /// have room as long as they end within 512.
    /// </summary>
    public const int Size = 512;

    /// <summary>One sprite: its place on the canvas (top-left origin) and its slice borders.</summary>
    public sealed record Piece(string Name, int X, int Y, int Width, int Height, int Border, Action<Canvas, Piece> Paint);

    /// <summary>
    /// The lambdas in Pieces read these colours when they paint, not when the table is built, so
    /// the order of these static fields does not matter.
    /// </summary>
    private static readonly Vector4 PanelTop = Rgba(28, 33, 44, 230), PanelBottom = Rgba(16, 19, 27, 235), Frame = Rgba(196, 208, 226, 210);
    private static readonly Vector4 Blue = Rgba(62, 112, 178), BlueDeep = Rgba(38, 72, 124), Highlight = Rgba(226, 236, 250, 230);

    /// <summary>
    /// The numbers are x, y, width, height and border. Rectangles must not overlap, or one piece
    /// paints into another. For the sliced pieces the border is at least the corner radius, so a
    /// whole rounded corner stays in the unstretched part, and twice the border stays below the
    /// height: bar_track has 18 of 20. ViewBuilder uses btn_normal, btn_pressed, btn_disabled,
    /// bar_track, bar_fill and input_bg as default sprite names, so renaming one here breaks views
    /// that rely on the default.
    /// </summary>
    public static readonly IReadOnlyList<Piece> Pieces =
    [
        new("panel", 0, 0, 64, 64, 18, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 12f, PanelTop, PanelBottom, Frame, 1.5f)),
        new("panel_title", 64, 0, 64, 32, 12, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 8f, Rgba(52, 64, 86, 235), Rgba(36, 44, 60, 235), Frame, 1f)),
        new("btn_normal", 128, 0, 96, 48, 16, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 10f, Blue, BlueDeep, Highlight, 1.5f)),
        new("btn_pressed", 224, 0, 96, 48, 16, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 10f, Rgba(96, 150, 220), Rgba(60, 104, 170), Rgba(255, 244, 200, 240), 2f)),
        new("btn_disabled", 320, 0, 96, 48, 16, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 10f, Rgba(104, 106, 110), Rgba(78, 80, 84), Rgba(150, 152, 156, 200), 1.5f)),
        new("bar_track", 0, 64, 48, 20, 9, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 9f, Rgba(8, 10, 14, 235), Rgba(20, 24, 30, 235), Rgba(120, 130, 146, 180), 1f)),
        new("bar_fill", 48, 64, 48, 20, 9, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 9f, Rgba(140, 232, 255), Rgba(40, 170, 236), Rgba(230, 250, 255, 160), 1f)),
        new("input_bg", 96, 64, 64, 48, 14, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 8f, Rgba(6, 8, 12, 240), Rgba(14, 17, 23, 240), Rgba(150, 162, 180, 220), 1.5f)),
        new("item_bg", 160, 64, 64, 40, 12, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 8f, Rgba(40, 48, 64, 220), Rgba(30, 36, 48, 220), Rgba(110, 124, 146, 200), 1f)),
        new("item_selected", 224, 64, 64, 40, 12, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 8f, Rgba(70, 96, 140, 235), Rgba(50, 72, 112, 235), Rgba(255, 214, 110, 240), 2f)),
        new("mask", 288, 64, 8, 8, 0, (c, p) => Fill(c, p, Rgba(0, 0, 0, 170))),
        new("white", 296, 64, 8, 8, 0, (c, p) => Fill(c, p, Rgba(255, 255, 255))),
        new("icon_server", 0, 128, 64, 64, 0, PaintServer),
        new("icon_close", 64, 128, 64, 64, 0, PaintClose),
        new("icon_warning", 128, 128, 64, 64, 0, PaintWarning),
        new("icon_gold", 192, 128, 64, 64, 0, PaintGold),
        new("icon_heart", 256, 128, 64, 64, 0, PaintHeart),
        new("icon_magic", 320, 128, 64, 64, 0, PaintMagic),
        // The movement joystick: a translucent ring and a bright knob.
        new("joy_base", 0, 256, 128, 128, 0, PaintJoyBase),
        new("joy_knob", 128, 256, 64, 64, 0, PaintJoyKnob),
    ];

    /// <summary>The atlas picture as PNG bytes.</summary>
    public static byte[] Png() => Png(Pieces, Size);

    /// <summary>A square atlas picture of <paramref name="size"/> pixels with every piece painted in its place.</summary>
    public static byte[] Png(IReadOnlyList<Piece> pieces, int size)
    {
        var canvas = new Canvas(size, size);
        // The painter gets the piece as an argument and reads its position from it, so the same
        // painter works at another place or in another atlas.
        foreach (var piece in pieces) piece.Paint(canvas, piece);
        return canvas.Png();
    }

    /// <summary>The atlas object template: a UIAtlas naming its picture and listing the sprites (rects from the lower left).</summary>
    public static string AtlasTemplate(string name, string textureName) => AtlasTemplate(name, textureName, Pieces, Size);

    /// <summary>An atlas template for any set of pieces painted on a square picture of <paramref name="size"/>.</summary>
    public static string AtlasTemplate(string name, string textureName, IReadOnlyList<Piece> pieces, int size)
    {
        var sprites = new JsonArray();
        // The y origin moves from the top to the bottom: panel becomes 512 - 0 - 64 = 448 and
        // bar_track 512 - 64 - 20 = 428. The single Border value is written to all four sides, and
        // 0 leaves a sprite without slices.
        foreach (var p in pieces)
            sprites.Add(new JsonObject
            {
                ["name"] = p.Name, ["x"] = p.X, ["y"] = size - p.Y - p.Height, ["width"] = p.Width, ["height"] = p.Height,
                ["borderLeft"] = p.Border, ["borderRight"] = p.Border, ["borderTop"] = p.Border, ["borderBottom"] = p.Border,
            });
        // The template holds the picture's name, not its pixels, so the bytes from Png have to be
        // stored separately.
        var template = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "UIAtlas", ["state"] = new JsonObject { ["texture"] = textureName, ["sprites"] = sprites } }),
        };
        return template.ToJsonString();
    }

    /// <summary>
    /// Scales 0 to 255 channels to 0 to 1, so an alpha of 170 becomes about 0.667. Nothing is
    /// clamped, and leaving alpha out gives an opaque colour.
    /// </summary>
    internal static Vector4 Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static void Fill(Canvas c, Piece p, Vector4 color)
    {
        // The upper bounds are exclusive: mask covers x 288 to 295 and leaves 296, where white
        // starts, untouched.
        for (var y = p.Y; y < p.Y + p.Height; y++)
            for (var x = p.X; x < p.X + p.Width; x++) c.Blend(x, y, color);
    }

    /// <summary>
    /// Uses the piece's own place, so icon_server at (0, 128) with size 64 gives (32, 160).
    /// </summary>
    internal static Vector2 Centre(Piece p) => new(p.X + p.Width * 0.5f, p.Y + p.Height * 0.5f);

    private static void PaintServer(Canvas c, Piece p)
    {
        var o = Centre(p);
        // The dark disc has to come first: the green one is 4 pixels smaller in radius and leaves
        // it showing as a rim.
        c.Disc(o.X, o.Y, 24f, Rgba(20, 30, 24, 230));
        c.Disc(o.X, o.Y, 20f, Rgba(80, 200, 110));
        // Negative offsets point up and left because y grows downwards, which puts the highlight
        // in the upper left.
        c.Disc(o.X - 6f, o.Y - 6f, 7f, Rgba(200, 255, 210, 200));
    }

    /// <summary>
    /// The stroke ends lie 10 across and 10 down from the middle, about 14 pixels away, so the
    /// cross stays inside the disc of radius 24.
    /// </summary>
    private static void PaintClose(Canvas c, Piece p) => Cross(c, Centre(p), 24f, Rgba(150, 40, 40, 235), 10f, 6f, Rgba(255, 236, 236));

    /// <summary>A disc with a cross of two strokes over it.</summary>
    internal static void Cross(Canvas c, Vector2 o, float radius, Vector4 disc, float arm, float width, Vector4 ink)
    {
        c.Disc(o.X, o.Y, radius, disc);
        c.Line(o + new Vector2(-arm, -arm), o + new Vector2(arm, arm), width, ink);
        c.Line(o + new Vector2(arm, -arm), o + new Vector2(-arm, arm), width, ink);
    }

    /// <summary>A five-pointed star of <paramref name="outer"/> and <paramref name="inner"/> radii.</summary>
    internal static void Star(Canvas c, Vector2 o, float outer, float inner, Vector4 colour)
    {
        for (var k = 0; k < 5; k++)
        {
            // Minus a quarter turn points straight up with y growing downwards. Each k adds 72
            // degrees, giving tips at -90, -18, 54, 126 and 198 degrees.
            var a = k * MathF.Tau / 5f - MathF.PI / 2f;
            var b = a + MathF.Tau * 2f / 5f;
            c.Triangle(o, o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer, o + new Vector2(MathF.Cos(b), MathF.Sin(b)) * inner, colour);
        }
    }

    private static void PaintWarning(Canvas c, Piece p)
    {
        var o = Centre(p);
        // This larger dark triangle becomes the outline, showing 6 pixels above the yellow one's
        // tip and 4 below its base.
        c.Triangle(o + new Vector2(0f, -26f), o + new Vector2(27f, 22f), o + new Vector2(-27f, 22f), Rgba(40, 30, 10, 230));
        c.Triangle(o + new Vector2(0f, -20f), o + new Vector2(21f, 18f), o + new Vector2(-21f, 18f), Rgba(246, 196, 48));
        // The stroke ends 5 below the middle and the dot begins at 9, which keeps a gap between
        // the two parts of the exclamation mark.
        c.Line(o + new Vector2(0f, -8f), o + new Vector2(0f, 5f), 5f, Rgba(40, 30, 10));
        c.Disc(o.X, o.Y + 12f, 3f, Rgba(40, 30, 10));
    }

    private static void PaintGold(Canvas c, Piece p)
    {
        var o = Centre(p);
        // Three stacked discs leave a 3-pixel dark rim (24 to 21) and a 7-pixel bright ring (21 to
        // 14) around the darker middle.
        c.Disc(o.X, o.Y, 24f, Rgba(120, 80, 10));
        c.Disc(o.X, o.Y, 21f, Rgba(250, 200, 60));
        c.Disc(o.X, o.Y, 14f, Rgba(230, 170, 40));
        c.Disc(o.X - 7f, o.Y - 7f, 5f, Rgba(255, 246, 200, 220));
    }

    private static void PaintHeart(Canvas c, Piece p)
    {
        var o = Centre(p);
        // The two lobes have radius 12 but sit 10 from the middle line, so they overlap by 2 on
        // each side and leave no seam.
        c.Disc(o.X - 10f, o.Y - 6f, 12f, Rgba(220, 50, 70));
        c.Disc(o.X + 10f, o.Y - 6f, 12f, Rgba(220, 50, 70));
        // The top edge lies 5 below the lobe centres, where a lobe is about 10.9 wide to each
        // side. Its outer edge is then at 20.9, which meets the triangle's corner at 21. Changing
        // a radius or offset alone would leave a notch.
        c.Triangle(o + new Vector2(-21f, -1f), o + new Vector2(21f, -1f), o + new Vector2(0f, 22f), Rgba(220, 50, 70));
    }

    private static void PaintJoyBase(Canvas c, Piece p)
    {
        var o = Centre(p);
        // Radius 62 leaves 2 pixels free in the 128-pixel piece. The next disc covers all but a
        // 4-pixel ring, and since both are translucent the light colour also tints the middle.
        c.Disc(o.X, o.Y, 62f, Rgba(210, 222, 240, 150));
        c.Disc(o.X, o.Y, 58f, Rgba(20, 26, 38, 120));
        c.Disc(o.X, o.Y, 22f, Rgba(210, 222, 240, 60));
    }

    private static void PaintJoyKnob(Canvas c, Piece p)
    {
        var o = Centre(p);
        c.Disc(o.X, o.Y, 30f, Rgba(20, 30, 50, 200));
        c.Disc(o.X, o.Y, 27f, Rgba(120, 170, 236));
        c.Disc(o.X - 7f, o.Y - 8f, 9f, Rgba(226, 240, 255, 200));
    }

    private static void PaintMagic(Canvas c, Piece p)
    {
        var o = Centre(p);
        // The disc drawn afterwards covers the point where the star's five triangles meet.
        Star(c, o, 24f, 10f, Rgba(170, 110, 240));
        c.Disc(o.X, o.Y, 6f, Rgba(240, 220, 255));
    }
}
