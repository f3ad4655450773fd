using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// A scratch-off picture: the UI texture's picture is copied once into a texture of its own, and
/// while the pointer is held every pixel within <see cref="radius"/> of it is painted <see cref="col"/>
/// (transparent by default), so that whatever lies below shows through.
/// </summary>
[ScriptVisible]
public sealed class CErasePixel : Component, IStateSerializable
{
    [ScriptVisible] public int radius = 20;
    [ScriptVisible] public Color col = new(0f, 0f, 0f, 0f);

    private UITexture? _widget;
    private Texture2D? _copy;

    /// <summary>The picture being scratched, or null when the widget showed no pixel picture.</summary>
    public Texture2D? Picture => _copy;

    protected override void Start()
    {
        _widget = GetComponent<UITexture>();
        if (_widget?.mainTexture is not Texture2D source) return;
        _copy = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32) { Name = source.Name + " (scratch)", Repeat = false };
        _copy.SetPixels32(source.Pixels);
        _copy.Apply();
        _widget.MainTexture = _copy;
    }

    protected override void Update()
    {
        if (_copy is null || _widget is null || !Keel.Engine.Input.GetMouseButton(0)) return;
        if (UICamera.currentCamera?.cachedCamera is not { } camera) return;
        var world = camera.ScreenToWorldPoint(new Vector3(Keel.Engine.Input.MousePosition, 0f));
        var local = Transform.InverseTransformPoint(world);
        EraseAt((int)(local.X + _widget.width / 2f), (int)(local.Y + _widget.height / 2f));
    }

    /// <summary>Paints the disc around one pixel of the picture and uploads it.</summary>
    public void EraseAt(int px, int py)
    {
        if (_copy is null) return;
        var paint = Color32.From(col);
        var r2 = radius * radius;
        for (var dy = -radius; dy < radius; dy++)
            for (var dx = -radius; dx < radius; dx++)
                if (dx * dx + dy * dy <= r2) _copy.SetPixel(px + dx, py + dy, paint);
        _copy.Apply();
    }

    protected override void OnCopied(CloneMap map)
    {
        _widget = null;
        _copy = null;
    }

    public void WriteState(StateWriter writer) => writer.Write("radius", radius);

    public void ReadState(StateReader reader) => radius = reader.ReadInt("radius", 20);
}
