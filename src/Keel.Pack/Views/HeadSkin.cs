/*
 * Describes each head plate picture as a Piece, a rectangle with a painter, placed by hand on one
 * 256-pixel square. Png and AtlasTemplate pass the same Pieces list to UiSkin, so moving a
 * rectangle changes the picture and the template together. Simple shapes are painted by lambdas in
 * the list, the others by the private painters, which work from the piece they are given and lay
 * later shapes over earlier ones. Star, Cross, Centre and Rgba come from UiSkin through the static
 * import.
 */
using System.Numerics;
using static Keel.Pack.Views.UiSkin;

namespace Keel.Pack.Views;

/// <summary>
/// The head plates' atlas "ui_atlas_avahead", drawn in code like the UI skin: a hit-point bar
/// (dark track, red and green fills, scale marks), the VIP, icon, identity, camp and wild-order
/// badges, the drop marker, the speech bubble and two title ribbons.
/// </summary>
public static class HeadSkin
{
    public const int Size = 256;

    /// <summary>
    /// Read when a painter runs, not while Pieces is being built, since their uses sit inside
    /// lambdas and painter methods.
    /// </summary>
    private static readonly Vector4 Dark = Rgba(14, 16, 22, 235), Rim = Rgba(230, 236, 246, 220), Gold = Rgba(250, 200, 60), GoldDeep = Rgba(170, 110, 20);

    /// <summary>
    /// Rectangles must neither overlap nor leave the square. Along a row each x is the previous x
    /// plus its width (camp_2: 152 + 22 = 174), and a row's tallest piece must end before the next
    /// row starts (dialogue_bg: 64 + 40 = 104, before 112). The hit-point track and both fills
    /// share 84 × 12 and a radius of 5, so a fill laid over the track has the same outline.
    /// </summary>
    public static readonly IReadOnlyList<Piece> Pieces =
    [
        new("hp_track", 0, 0, 84, 12, 5, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 5f, Rgba(6, 8, 10, 230), Rgba(24, 26, 30, 230), Rgba(200, 206, 214, 200), 1f)),
        new("hp_fill_red", 84, 0, 84, 12, 5, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 5f, Rgba(255, 110, 100), Rgba(196, 36, 36), Rgba(255, 200, 190, 160), 1f)),
        new("hp_fill_green", 168, 0, 84, 12, 5, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 5f, Rgba(140, 240, 120), Rgba(40, 170, 60), Rgba(210, 255, 200, 160), 1f)),
        new("hp_scale", 0, 12, 2, 10, 0, (c, p) => Fill(c, p, Rgba(10, 10, 12, 200))),
        new("vip_1", 0, 32, 32, 24, 0, PaintVip),
        new("icon_monster", 32, 32, 24, 24, 0, (c, p) => Badge(c, p, Rgba(200, 50, 50), Rgba(255, 230, 230))),
        new("icon_npc", 56, 32, 24, 24, 0, (c, p) => Badge(c, p, Gold, Rgba(90, 50, 0))),
        new("icon_player", 80, 32, 24, 24, 0, (c, p) => Badge(c, p, Rgba(62, 112, 210), Rgba(230, 240, 255))),
        new("identity_bg", 104, 32, 48, 20, 8, (c, p) => c.RoundedRect(p.X, p.Y, p.Width, p.Height, 8f, Rgba(150, 100, 230, 235), Rgba(96, 56, 170, 235), Rim, 1f)),
        new("camp_1", 152, 32, 22, 26, 0, (c, p) => Shield(c, p, Rgba(62, 112, 210))),
        new("camp_2", 174, 32, 22, 26, 0, (c, p) => Shield(c, p, Rgba(210, 60, 60))),
        new("camp_kuafu_1", 196, 32, 22, 26, 0, (c, p) => Shield(c, p, Rgba(170, 110, 240))),
        new("camp_identity_1", 218, 32, 22, 22, 0, PaintStar),
        new("wildorder_bg", 0, 64, 28, 28, 0, (c, p) => c.Disc(p.X + 14f, p.Y + 14f, 13f, Dark)),
        new("wildorder_1", 28, 64, 28, 28, 0, PaintSwords),
        new("drop", 56, 64, 28, 32, 0, PaintDrop),
        new("dialogue_bg", 84, 64, 64, 40, 14, PaintBubble),
        new("title_1", 0, 112, 72, 18, 0, (c, p) => Ribbon(c, p, Gold, GoldDeep)),
        new("title_2", 72, 112, 72, 18, 0, (c, p) => Ribbon(c, p, Rgba(180, 120, 250), Rgba(100, 50, 170))),
    ];

    public static byte[] Png() => UiSkin.Png(Pieces, Size);

    public static string AtlasTemplate(string name, string textureName) => UiSkin.AtlasTemplate(name, textureName, Pieces, Size);

    private static void Fill(Canvas c, Piece p, Vector4 color)
    {
        // The end bounds are exclusive, which keeps the colour out of neighbouring pieces:
        // hp_scale covers columns 0 and 1, rows 12 to 21.
        for (var y = p.Y; y < p.Y + p.Height; y++)
            for (var x = p.X; x < p.X + p.Width; x++) c.Blend(x, y, color);
    }

    private static void Badge(Canvas c, Piece p, Vector4 fill, Vector4 mark)
    {
        // Largest disc first, as each covers the one before; 11.5 stays within half of a 24-pixel
        // piece and leaves a dark rim 2 pixels wide around the fill.
        var o = Centre(p);
        c.Disc(o.X, o.Y, 11.5f, Dark);
        c.Disc(o.X, o.Y, 9.5f, fill);
        c.Disc(o.X, o.Y, 3.5f, mark);
    }

    private static void Shield(Canvas c, Piece p, Vector4 fill)
    {
        // The offsets are fixed for a 22 × 26 piece: 11 to each side and 13 down to the tip. On a
        // smaller piece the shield would spill over its neighbours.
        var o = Centre(p);
        c.Triangle(o + new Vector2(-11f, -12f), o + new Vector2(11f, -12f), o + new Vector2(0f, 13f), Dark);
        c.Triangle(o + new Vector2(-8.5f, -10f), o + new Vector2(8.5f, -10f), o + new Vector2(0f, 9.5f), fill);
    }

    /// <summary>A ribbon with notched ends and a star in its middle.</summary>
    private static void Ribbon(Canvas c, Piece p, Vector4 top, Vector4 bottom)
    {
        c.RoundedRect(p.X + 6, p.Y + 1, p.Width - 12, p.Height - 2, 4f, top, bottom, Rgba(255, 246, 210), 1f);
        var mid = p.Y + p.Height * 0.5f;
        // Each end is two triangles that meet at mid height, 8 pixels in, leaving a V open at the
        // outer edge. Since 8 exceeds the body's 6-pixel inset, they overlap it by 2 and no gap
        // shows.
        c.Triangle(new(p.X, p.Y + 2f), new(p.X + 8f, mid), new(p.X + 8f, p.Y + 2f), bottom);
        c.Triangle(new(p.X, p.Y + p.Height - 2f), new(p.X + 8f, mid), new(p.X + 8f, p.Y + p.Height - 2f), bottom);
        c.Triangle(new(p.X + p.Width, p.Y + 2f), new(p.X + p.Width - 8f, mid), new(p.X + p.Width - 8f, p.Y + 2f), bottom);
        c.Triangle(new(p.X + p.Width, p.Y + p.Height - 2f), new(p.X + p.Width - 8f, mid), new(p.X + p.Width - 8f, p.Y + p.Height - 2f), bottom);
        Star(c, new Vector2(p.X + p.Width * 0.5f, mid), 7f, 3f, Rgba(255, 252, 236));
    }

    private static void PaintVip(Canvas c, Piece p)
    {
        c.RoundedRect(p.X, p.Y, p.Width, p.Height, 6f, Gold, GoldDeep, Rgba(255, 246, 210), 1f);
        var o = Centre(p);
        c.Line(o + new Vector2(-7f, -6f), o + new Vector2(0f, 7f), 3f, Rgba(90, 40, 0));
        c.Line(o + new Vector2(7f, -6f), o + new Vector2(0f, 7f), 3f, Rgba(90, 40, 0));
    }

    private static void PaintStar(Canvas c, Piece p) => Star(c, Centre(p), 10f, 4.5f, Gold);

    private static void PaintSwords(Canvas c, Piece p) => Cross(c, Centre(p), 13f, Rgba(120, 20, 20, 240), 7f, 3f, Rgba(240, 236, 230));

    private static void PaintDrop(Canvas c, Piece p)
    {
        var o = Centre(p);
        c.Triangle(o + new Vector2(-13f, -4f), o + new Vector2(13f, -4f), o + new Vector2(0f, 15f), Rgba(90, 50, 0));
        c.Triangle(o + new Vector2(-10f, -2f), o + new Vector2(10f, -2f), o + new Vector2(0f, 12f), Gold);
        // The shaft ends at -2, level with the top edge of the gold head, so the gold line drawn
        // next joins the head into one arrow.
        c.Line(o + new Vector2(0f, -15f), o + new Vector2(0f, -2f), 8f, Rgba(90, 50, 0));
        c.Line(o + new Vector2(0f, -14f), o + new Vector2(0f, -2f), 5f, Gold);
    }

    private static void PaintBubble(Canvas c, Piece p)
    {
        c.RoundedRect(p.X, p.Y, p.Width, p.Height - 8, 12f, Rgba(250, 250, 246, 240), Rgba(228, 230, 226, 240), Rgba(60, 64, 72, 230), 1.5f);
        var tip = new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height - 1f);
        // The body stops 8 pixels above the piece's bottom to make room for this tail. Its base
        // lies 3 pixels inside the body, hiding the border there, and it repeats the body's lower
        // colour so that the two read as one shape.
        c.Triangle(tip + new Vector2(-8f, -10f), tip + new Vector2(8f, -10f), tip, Rgba(228, 230, 226, 240));
    }
}
