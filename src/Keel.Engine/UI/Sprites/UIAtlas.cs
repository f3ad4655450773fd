namespace Keel.Engine;

/// <summary>
/// An atlas asset: one picture and the named sprites cut from it. It lives as a component on an
/// object template, so the bundle loader hands it out like any other UI asset.
/// </summary>
[ScriptVisible]
public sealed class UIAtlas : Component, IStateSerializable
{
    private List<UISpriteData> _sprites = new();
    private Dictionary<string, UISpriteData>? _byName;

    public Texture2D? texture;

    [ScriptVisible]
    public Texture2D? Texture => texture;

    public IReadOnlyList<UISpriteData> spriteList => _sprites;

    public void Add(UISpriteData sprite)
    {
        _sprites.Add(sprite);
        _byName = null;
    }

    /// <summary>The sprite of that name, or null.</summary>
    [ScriptVisible]
    public UISpriteData? GetSprite(string name)
    {
        if (_byName is null)
        {
            _byName = new Dictionary<string, UISpriteData>(StringComparer.Ordinal);
            foreach (var sprite in _sprites) _byName.TryAdd(sprite.name, sprite);
        }
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>The names of the sprites whose names start with <paramref name="prefix"/>, in name order (animation frames).</summary>
    public List<string> GetListOfSprites(string prefix)
    {
        var names = new List<string>();
        foreach (var sprite in _sprites)
            if (sprite.name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(sprite.name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void WriteState(StateWriter writer)
    {
        if (texture is not null) writer.Write("texture", texture.Name);
        writer.WriteRecords("sprites", _sprites);
    }

    public void ReadState(StateReader reader)
    {
        texture = reader.ReadAsset<Texture2D>("texture");
        _sprites = reader.ReadRecords<UISpriteData>("sprites");
        _byName = null;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _sprites = new List<UISpriteData>(_sprites);
        _byName = null;
    }
}
