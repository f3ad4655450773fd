/*
 * Pairs sixteen icon names with sixteen painters by position and lays them out four to a row,
 * filling the 256-pixel square. MakePieces runs once during type initialisation and wraps each
 * painter in a lambda that hands it the centre of its cell. Png and AtlasTemplate then pass the
 * same Pieces to UiSkin, so picture and template agree. The painters draw the item alone, without
 * a frame, as offsets from that centre with y growing downwards; they must stay within 32 pixels
 * of it, and later shapes cover earlier ones.
 */
using System.Numerics;

namespace Keel.Pack.Views;

/// <summary>
/// The bag's item icons, drawn in code on a 64-pixel grid: weapons, armour, potions, rings, gems
/// and scrolls, each a bold silhouette on a frame tinted by its rarity, so that they read at 56 pixels.
/// </summary>
public static class ItemIcons
{
    public const int Size = 256;
    private const int Cell = 64;

    private static readonly Vector4 Outline = Rgba(18, 16, 22, 240);

    /// <summary>The icon names, in the order the bag cycles through them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "item_sword", "item_shield", "item_potion_red", "item_potion_blue", "item_helmet", "item_ring", "item_gem", "item_scroll",
        "item_bow", "item_boots", "item_herb", "item_coin", "item_axe", "item_amulet", "item_bread", "item_key",
    ];

    /// <summary>
    /// Matched to Names by index, so both lists must change together: a name without a painter
    /// would throw while the type initialises, and a swapped pair would put the wrong picture under
    /// a name. The potions share one method and differ in the liquid's colour.
    /// </summary>
    private static readonly Action<Canvas, Vector2>[] Painters =
    [
        Sword, Shield, (c, o) => Potion(c, o, Rgba(222, 52, 64)), (c, o) => Potion(c, o, Rgba(60, 120, 236)), Helmet, Ring, Gem, Scroll,
        Bow, Boots, Herb, Coin, Axe, Amulet, Bread, Key,
    ];

    /// <summary>
    /// Must stay below Names and Painters: static initialisers run in textual order, and MakePieces
    /// reads both.
    /// </summary>
    public static IReadOnlyList<UiSkin.Piece> Pieces { get; } = MakePieces();

    public static byte[] Png() => UiSkin.Png(Pieces, Size);

    public static string AtlasTemplate(string name, string textureName) => UiSkin.AtlasTemplate(name, textureName, Pieces, Size);

    private static List<UiSkin.Piece> MakePieces()
    {
        var pieces = new List<UiSkin.Piece>();
        for (var i = 0; i < Names.Count; i++)
        {
            // Local to the loop body, so each lambda keeps its own painter.
            var paint = Painters[i];
            // Index 6, item_gem, lands in column 2, row 1, at (128, 64), and its painter gets the
            // centre (160, 96). A seventeenth icon would start at y = 256, outside the picture.
            pieces.Add(new UiSkin.Piece(Names[i], i % 4 * Cell, i / 4 * Cell, Cell, Cell, 0, (c, p) => paint(c, new Vector2(p.X + Cell / 2f, p.Y + Cell / 2f))));
        }
        return pieces;
    }

    /// <summary>
    /// Turns 0 to 255 channels into the 0 to 1 range without clamping; alpha 240 becomes about
    /// 0.94.
    /// </summary>
    private static Vector4 Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static void Sword(Canvas c, Vector2 o)
    {
        // A 9-pixel dark line under a 5-pixel blade leaves about 2 pixels of outline on each side.
        // The guard and grip come later so that they cover the blade's lower end.
        c.Line(o + new Vector2(-16f, 16f), o + new Vector2(16f, -18f), 9f, Outline);
        c.Line(o + new Vector2(-14f, 14f), o + new Vector2(15f, -17f), 5f, Rgba(214, 226, 240));
        c.Line(o + new Vector2(-18f, 4f), o + new Vector2(-4f, 18f), 6f, Rgba(196, 150, 60));
        c.Line(o + new Vector2(-16f, 16f), o + new Vector2(-22f, 22f), 5f, Rgba(110, 70, 40));
    }

    private static void Shield(Canvas c, Vector2 o)
    {
        c.Triangle(o + new Vector2(-21f, -18f), o + new Vector2(21f, -18f), o + new Vector2(0f, 24f), Outline);
        c.Triangle(o + new Vector2(-17f, -15f), o + new Vector2(17f, -15f), o + new Vector2(0f, 19f), Rgba(58, 98, 178));
        c.Line(o + new Vector2(0f, -14f), o + new Vector2(0f, 16f), 4f, Rgba(236, 196, 80));
        c.Line(o + new Vector2(-14f, -6f), o + new Vector2(14f, -6f), 4f, Rgba(236, 196, 80));
    }

    private static void Potion(Canvas c, Vector2 o, Vector4 liquid)
    {
        c.Disc(o.X, o.Y + 6f, 17f, Outline);
        c.Disc(o.X, o.Y + 6f, 14f, liquid);
        // Drawn after the body, whose top is at 6 - 17 = -11, so the neck reaches 5 pixels into it
        // and the two join.
        c.Line(o + new Vector2(0f, -20f), o + new Vector2(0f, -6f), 10f, Outline);
        c.Line(o + new Vector2(0f, -18f), o + new Vector2(0f, -7f), 6f, Rgba(200, 220, 230, 220));
        c.Line(o + new Vector2(0f, -22f), o + new Vector2(0f, -18f), 8f, Rgba(150, 100, 60));
        // Partly transparent, so the gleam takes on some of the liquid's colour.
        c.Disc(o.X - 5f, o.Y + 1f, 4f, Rgba(255, 255, 255, 170));
    }

    private static void Helmet(Canvas c, Vector2 o)
    {
        c.Disc(o.X, o.Y, 20f, Outline);
        c.Disc(o.X, o.Y, 17f, Rgba(150, 160, 174));
        c.Line(o + new Vector2(-12f, 2f), o + new Vector2(12f, 2f), 5f, Outline);
        c.Line(o + new Vector2(0f, -18f), o + new Vector2(0f, 16f), 4f, Rgba(100, 110, 124));
        c.Triangle(o + new Vector2(-6f, -20f), o + new Vector2(6f, -20f), o + new Vector2(0f, -28f), Rgba(210, 60, 60));
    }

    private static void Ring(Canvas c, Vector2 o)
    {
        c.Disc(o.X, o.Y + 4f, 18f, Outline);
        c.Disc(o.X, o.Y + 4f, 15f, Rgba(236, 190, 60));
        // The hole is painted dark rather than cut out, so whatever lies behind the icon does not
        // show through it.
        c.Disc(o.X, o.Y + 4f, 9f, Rgba(30, 26, 34));
        c.Disc(o.X, o.Y - 13f, 7f, Outline);
        c.Disc(o.X, o.Y - 13f, 5f, Rgba(70, 220, 150));
    }

    private static void Gem(Canvas c, Vector2 o)
    {
        c.Triangle(o + new Vector2(-20f, -6f), o + new Vector2(20f, -6f), o + new Vector2(0f, 22f), Outline);
        // This triangle and the next split the four-sided crown along the diagonal from (-12, -18)
        // to (20, -6); the one above is the lower point.
        c.Triangle(o + new Vector2(-12f, -18f), o + new Vector2(12f, -18f), o + new Vector2(20f, -6f), Outline);
        c.Triangle(o + new Vector2(-12f, -18f), o + new Vector2(-20f, -6f), o + new Vector2(20f, -6f), Outline);
        c.Triangle(o + new Vector2(-16f, -5f), o + new Vector2(16f, -5f), o + new Vector2(0f, 17f), Rgba(170, 100, 240));
        c.Triangle(o + new Vector2(-10f, -15f), o + new Vector2(10f, -15f), o + new Vector2(0f, -5f), Rgba(220, 190, 255));
    }

    private static void Scroll(Canvas c, Vector2 o)
    {
        // RoundedRect is given whole pixels here; the casts lose nothing because a cell's centre
        // is a whole number.
        c.RoundedRect((int)o.X - 16, (int)o.Y - 20, 32, 40, 4f, Rgba(240, 226, 180), Rgba(214, 192, 140), Outline, 2f);
        for (var k = 0; k < 4; k++) c.Line(o + new Vector2(-9f, -10f + k * 7f), o + new Vector2(9f, -10f + k * 7f), 2f, Rgba(120, 90, 60));
        c.Disc(o.X + 6f, o.Y + 12f, 5f, Rgba(200, 40, 40));
    }

    private static void Bow(Canvas c, Vector2 o)
    {
        // Twelve straight pieces of 0.2 radians approximate an arc from -1.2 to 1.2 on an ellipse
        // of 18 by 22, shifted 6 to the left. The string below repeats the two end angles, so a
        // change to the arc's range must be made there too.
        for (var k = 0; k < 12; k++)
        {
            var a = -1.2f + k * 0.2f;
            var b = a + 0.2f;
            c.Line(o + new Vector2(MathF.Cos(a) * 18f - 6f, MathF.Sin(a) * 22f), o + new Vector2(MathF.Cos(b) * 18f - 6f, MathF.Sin(b) * 22f), 5f, Rgba(150, 96, 50));
        }
        c.Line(o + new Vector2(MathF.Cos(-1.2f) * 18f - 6f, MathF.Sin(-1.2f) * 22f), o + new Vector2(MathF.Cos(1.2f) * 18f - 6f, MathF.Sin(1.2f) * 22f), 2f, Rgba(230, 230, 230));
        c.Line(o + new Vector2(-14f, 0f), o + new Vector2(18f, 0f), 2.5f, Rgba(200, 200, 210));
    }

    private static void Boots(Canvas c, Vector2 o)
    {
        c.RoundedRect((int)o.X - 12, (int)o.Y - 20, 16, 30, 4f, Rgba(130, 84, 50), Rgba(104, 66, 40), Outline, 2f);
        // The foot overlaps the shaft by 4 rows (6 to 10) and is drawn second, so its outline
        // forms the seam.
        c.RoundedRect((int)o.X - 12, (int)o.Y + 6, 30, 14, 5f, Rgba(130, 84, 50), Rgba(90, 56, 34), Outline, 2f);
    }

    private static void Herb(Canvas c, Vector2 o)
    {
        c.Line(o + new Vector2(0f, 22f), o + new Vector2(0f, -10f), 3f, Rgba(60, 120, 50));
        c.Disc(o.X - 9f, o.Y - 4f, 9f, Rgba(80, 190, 80));
        c.Disc(o.X + 9f, o.Y - 8f, 9f, Rgba(100, 210, 90));
        c.Disc(o.X, o.Y - 18f, 8f, Rgba(120, 226, 100));
    }

    private static void Coin(Canvas c, Vector2 o)
    {
        c.Disc(o.X, o.Y, 20f, Outline);
        c.Disc(o.X, o.Y, 17f, Rgba(250, 204, 64));
        c.Disc(o.X, o.Y, 11f, Rgba(226, 168, 40));
        c.Disc(o.X - 6f, o.Y - 6f, 4f, Rgba(255, 246, 200, 220));
    }

    private static void Axe(Canvas c, Vector2 o)
    {
        c.Line(o + new Vector2(-14f, 20f), o + new Vector2(8f, -18f), 6f, Rgba(120, 80, 46));
        // The head covers the upper part of the handle, so it has to follow it.
        c.Triangle(o + new Vector2(2f, -22f), o + new Vector2(22f, -10f), o + new Vector2(8f, 4f), Outline);
        c.Triangle(o + new Vector2(4f, -18f), o + new Vector2(18f, -10f), o + new Vector2(8f, 0f), Rgba(200, 210, 224));
    }

    private static void Amulet(Canvas c, Vector2 o)
    {
        for (var k = 0; k < 10; k++)
        {
            // From π upwards the sine is negative, which places the beads above y = -6: k = 0 is
            // the left end at (-16, -6) and k = 5 the top at (0, -20).
            var a = MathF.PI + k * MathF.PI / 10f;
            c.Disc(o.X + MathF.Cos(a) * 16f, o.Y - 6f + MathF.Sin(a) * 14f, 2f, Rgba(236, 190, 60));
        }
        c.Disc(o.X, o.Y + 10f, 11f, Outline);
        c.Disc(o.X, o.Y + 10f, 8f, Rgba(60, 170, 230));
    }

    private static void Bread(Canvas c, Vector2 o)
    {
        c.Disc(o.X, o.Y + 2f, 19f, Outline);
        c.Disc(o.X, o.Y + 2f, 16f, Rgba(214, 150, 70));
        // Three parallel slashes 8 pixels apart, starting at x = -12, -4 and 4.
        for (var k = -1; k <= 1; k++) c.Line(o + new Vector2(k * 8f - 4f, -6f), o + new Vector2(k * 8f + 4f, 10f), 2.5f, Rgba(250, 214, 150));
    }

    private static void Key(Canvas c, Vector2 o)
    {
        c.Disc(o.X - 10f, o.Y - 8f, 10f, Outline);
        c.Disc(o.X - 10f, o.Y - 8f, 7f, Rgba(236, 190, 60));
        c.Disc(o.X - 10f, o.Y - 8f, 3f, Outline);
        c.Line(o + new Vector2(-4f, -2f), o + new Vector2(18f, 20f), 5f, Rgba(236, 190, 60));
        // The bit starts at (12, 14), a point on the shaft's centre line, and leaves it at a right
        // angle.
        c.Line(o + new Vector2(12f, 14f), o + new Vector2(18f, 8f), 4f, Rgba(236, 190, 60));
    }
}
