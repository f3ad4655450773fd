/*
 * Builds the list of face pieces once, when the type is initialised, each with a rectangle and a
 * painter bound to its index. Png and AtlasTemplate hand that same list and Size to UiSkin, so the
 * picture and the named rectangles stay in step. PaintFace varies colour, eyes and mouth by the
 * index.
 */
using System.Numerics;
using static Keel.Pack.Views.UiSkin;

namespace Keel.Pack.Views;

/// <summary>
/// The chat faces' atlas: "proIcon_01" to "proIcon_08", round yellow faces 28 pixels wide, each
/// with its own eyes and mouth, on a 32-pixel grid.
/// </summary>
public static class FaceSkin
{
    public const int Size = 128, Face = 28, Count = 8;

    public static readonly IReadOnlyList<Piece> Pieces = Make();

    private static List<Piece> Make()
    {
        var pieces = new List<Piece>();
        for (var i = 0; i < Count; i++)
        {
            // Copied because the lambda would otherwise capture the loop's single i, which ends at
            // Count.
            var kind = i;
            pieces.Add(new Piece($"proIcon_{i + 1:00}", i % 4 * 32, i / 4 * 32, Face, Face, 0, (c, p) => PaintFace(c, p, kind)));
        }
        return pieces;
    }

    public static byte[] Png() => UiSkin.Png(Pieces, Size);

    public static string AtlasTemplate(string name, string textureName) => UiSkin.AtlasTemplate(name, textureName, Pieces, Size);

    private static void PaintFace(Canvas c, Piece p, int kind)
    {
        var o = Centre(p);
        var ink = Rgba(70, 36, 10);
        c.Disc(o.X, o.Y, 13.5f, Rgba(120, 70, 10));
        c.Disc(o.X, o.Y, 12f, kind == 3 ? Rgba(240, 110, 90) : Rgba(255, 214, 70));
        c.Disc(o.X - 4.5f, o.Y - 3f, kind == 5 ? 1.2f : 2f, ink);
        c.Disc(o.X + 4.5f, o.Y - 3f, kind == 2 ? 1.2f : 2f, ink);
        // The remainder picks a flat line, an open disc or a smile: kind 5 gives 2, the smile.
        var mouth = kind % 3;
        if (mouth == 0) c.Line(o + new Vector2(-5f, 4f), o + new Vector2(5f, 4f), 2f, ink);
        else if (mouth == 1) c.Disc(o.X, o.Y + 5f, 3f, ink);
        else
        {
            c.Line(o + new Vector2(-5f, 3f), o + new Vector2(0f, 6f), 2f, ink);
            c.Line(o + new Vector2(5f, 3f), o + new Vector2(0f, 6f), 2f, ink);
        }
    }
}
