using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A picture from an atlas by sprite name. The atlas is given, or named and then loaded through the
/// UI's atlas loader (the bundle loader in the client) when first drawn. With
/// <see cref="resizeToSprite"/> set the widget takes the sprite's own size whenever the sprite changes.
/// </summary>
[ScriptVisible]
public sealed class UISprite : UIBasicSprite, IStateSerializable
{
    private UIAtlas? _atlas;
    private string _atlasName = "";
    private string _spriteName = "";
    private bool _atlasTried;

    [ScriptVisible]
    public UIAtlas? atlas
    {
        get
        {
            if (_atlas is null && !_atlasTried && _atlasName.Length > 0)
            {
                _atlasTried = true;
                _atlas = Engine.Current.UI.LoadAtlas(_atlasName);
                if (_atlas is null) Log.Warning($"UISprite \"{Name}\": atlas \"{_atlasName}\" was not found.");
            }
            return _atlas;
        }
        set
        {
            if (_atlas == value) return;
            _atlas = value;
            _atlasName = value?.Name ?? "";
            SpriteChanged();
        }
    }

    /// <summary>The atlas by its asset name, loaded when needed.</summary>
    [ScriptVisible]
    public string atlasName
    {
        get => _atlasName;
        set
        {
            value ??= "";
            if (_atlasName == value && _atlas is not null) return;
            _atlasName = value;
            _atlas = null;
            _atlasTried = false;
            SpriteChanged();
        }
    }

    [ScriptVisible]
    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (_spriteName == value) return;
            _spriteName = value;
            SpriteChanged();
        }
    }

    /// <summary>Takes the sprite's pixel size whenever the sprite changes.</summary>
    [ScriptVisible]
    public bool resizeToSprite { get; set; }

    [ScriptVisible]
    public UISpriteData? GetAtlasSprite() => atlas?.GetSprite(_spriteName);

    /// <summary>Sets the widget's size to the sprite's pixels.</summary>
    [ScriptVisible]
    public void MakePixelPerfect()
    {
        if (GetAtlasSprite() is { } sprite) SetDimensions(sprite.width, sprite.height);
    }

    public override Texture? mainTexture => atlas?.texture;

    protected override bool GetPicture(out Rect pixels, out Vector4 border)
    {
        var sprite = GetAtlasSprite();
        if (sprite is null)
        {
            pixels = default;
            border = default;
            return false;
        }
        pixels = new Rect(sprite.x, sprite.y, sprite.width, sprite.height);
        border = new Vector4(sprite.borderLeft, sprite.borderRight, sprite.borderTop, sprite.borderBottom);
        return true;
    }

    private void SpriteChanged()
    {
        if (resizeToSprite) MakePixelPerfect();
        MarkAsChanged();
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("atlas", _atlasName);
        writer.Write("sprite", _spriteName);
        writer.Write("resizeToSprite", resizeToSprite);
        WriteSprite(writer);
    }

    public void ReadState(StateReader reader)
    {
        _atlasName = reader.ReadString("atlas");
        _spriteName = reader.ReadString("sprite");
        resizeToSprite = reader.ReadBool("resizeToSprite");
        ReadSprite(reader);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        // A copy finds the atlas again only if its original had not looked yet.
        _atlasTried = _atlas is not null && _atlasTried;
    }
}
