using System.Numerics;

namespace Keel.Engine;

/// <summary>A rectangle of a texture shown as a flat picture, sized by its pixels per world unit and placed by its pivot.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>The picture's pixels in the texture, from its lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The point of the picture, 0 to 1 over its rect, that sits at the renderer's position.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
