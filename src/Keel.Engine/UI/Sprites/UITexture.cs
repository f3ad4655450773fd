using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A whole picture as a widget: set directly (<see cref="mainTexture"/>, also a camera's render texture), or by name and load kind
/// through the UI's texture loader. The client's loader reads the kinds as: 0 a picture asset of the
/// bundles, 1 a built-in resource, 2 a file of the streaming folder, 3 a file of the persistent
/// folder; an unknown kind or a failed load leaves the picture as it was.
/// </summary>
[ScriptVisible]
public sealed class UITexture : UIBasicSprite, IStateSerializable
{
    public const int LoadFromBundle = 0;
    public const int LoadFromResources = 1;
    public const int LoadFromStreaming = 2;
    public const int LoadFromPersistent = 3;

    private Texture? _texture;
    private string _textureName = "";
    private int _loadType;
    private Rect _uvRect = Rect.Unit;
    private bool _loadTried;

    /// <summary>The picture drawn; one named by a view but not loaded yet is loaded on first use.</summary>
    public override Texture? mainTexture
    {
        get
        {
            if (_texture is null && !_loadTried && _textureName.Length > 0)
            {
                _loadTried = true;
                SetTexture(_textureName, _loadType);
            }
            return _texture;
        }
    }

    /// <summary>The picture shown: pixels or a camera's render texture; setting it to null shows nothing.</summary>
    [ScriptVisible]
    public Texture? MainTexture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The picture's name; setting it loads the picture by <see cref="loadType"/>.</summary>
    [ScriptVisible]
    public string textureName
    {
        get => _textureName;
        set => SetTexture(value, _loadType);
    }

    [ScriptVisible]
    public int loadType
    {
        get => _loadType;
        set => _loadType = value;
    }

    /// <summary>The part of the picture shown, as fractions of it.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            MarkAsChanged();
        }
    }

    /// <summary>Loads a picture by name and kind; false (and the picture kept) when it cannot be loaded.</summary>
    [ScriptVisible]
    public bool SetTexture(string name, int kind)
    {
        _textureName = name ?? "";
        _loadType = kind;
        _loadTried = true;
        if (_textureName.Length == 0) return false;
        var loaded = Engine.Current.UI.TextureLoader?.Invoke(_textureName, kind);
        if (loaded is null)
        {
            Log.Warning($"UITexture \"{Name}\": picture \"{_textureName}\" (load kind {kind}) was not found.");
            return false;
        }
        MainTexture = loaded;
        return true;
    }

    protected override bool GetPicture(out Rect pixels, out Vector4 border)
    {
        border = Vector4.Zero;
        if (_texture is null)
        {
            pixels = default;
            return false;
        }
        pixels = new Rect(_uvRect.X * _texture.Width, _uvRect.Y * _texture.Height, _uvRect.Width * _texture.Width, _uvRect.Height * _texture.Height);
        return true;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("texture", _texture?.Name ?? "");
        writer.Write("textureName", _textureName);
        writer.Write("loadType", _loadType);
        WriteSprite(writer);
    }

    public void ReadState(StateReader reader)
    {
        _texture = reader.ReadAsset<Texture2D>("texture");
        _loadTried = false;
        _textureName = reader.ReadString("textureName");
        _loadType = reader.ReadInt("loadType");
        ReadSprite(reader);
    }
}
