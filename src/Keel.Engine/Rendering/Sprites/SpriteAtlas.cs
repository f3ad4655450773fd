using System.Numerics;

namespace Keel.Engine;

/// <summary>One texture holding many pictures, each a named rectangle of it.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Rect> _rects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public IEnumerable<string> SpriteNames => _rects.Keys;

    public int Count => _rects.Count;

    /// <summary>Adds or replaces a named rectangle (pixels from the texture's lower-left corner).</summary>
    public void Add(string name, Rect rect)
    {
        _rects[name] = rect;
        _sprites.Remove(name);
    }

    public bool TryGetRect(string name, out Rect rect) => _rects.TryGetValue(name, out rect);

    /// <summary>The named picture with a centred pivot, made once and kept; null when the atlas has no such name.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        if (!_rects.TryGetValue(name, out var rect)) return null;
        sprite = new Sprite(Texture, rect, new Vector2(0.5f, 0.5f), 100f, name);
        _sprites[name] = sprite;
        return sprite;
    }
}
