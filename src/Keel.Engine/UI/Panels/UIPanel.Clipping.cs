using System.Numerics;

namespace Keel.Engine;

public sealed partial class UIPanel
{
    private UIClipping _clipping;
    private Vector4 _baseClipRegion = new(0f, 0f, 300f, 200f);
    private Vector2 _clipOffset;
    private Vector2 _clipSoftness = new(4f, 4f);

    [ScriptVisible]
    public UIClipping clipping
    {
        get => _clipping;
        set
        {
            if (_clipping == value) return;
            _clipping = value;
            _dirty = true;
        }
    }

    /// <summary>The clip region in the panel's local pixels: centre x and y, width and height.</summary>
    [ScriptVisible]
    public Vector4 baseClipRegion
    {
        get => _baseClipRegion;
        set
        {
            if (_baseClipRegion == value) return;
            _baseClipRegion = value;
            _dirty = true;
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>How far the region is moved from its base; a scroll view moves it against the panel's own movement.</summary>
    [ScriptVisible]
    public Vector2 clipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value) return;
            _clipOffset = value;
            _dirty = true;
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>Pixels over which widgets fade out at the region's edges.</summary>
    [ScriptVisible]
    public Vector2 clipSoftness
    {
        get => _clipSoftness;
        set
        {
            if (_clipSoftness == value) return;
            _clipSoftness = value;
            _dirty = true;
        }
    }

    /// <summary>Called whenever the clip region or its offset moves.</summary>
    public Action<UIPanel>? onClipMove { get; set; }

    /// <summary>The region drawn, in local pixels; the whole screen in design pixels when not clipping.</summary>
    public Rect ClipRect
    {
        get
        {
            if (_clipping == UIClipping.None)
            {
                var size = GetViewSize();
                return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            }
            var c = new Vector2(_baseClipRegion.X + _clipOffset.X, _baseClipRegion.Y + _clipOffset.Y);
            return new Rect(c.X - _baseClipRegion.Z * 0.5f, c.Y - _baseClipRegion.W * 0.5f, _baseClipRegion.Z, _baseClipRegion.W);
        }
    }

    /// <summary>The visible size in local pixels: the clip region's, or the UI root's design size when not clipping.</summary>
    [ScriptVisible]
    public Vector2 GetViewSize()
    {
        if (_clipping != UIClipping.None) return new Vector2(_baseClipRegion.Z, _baseClipRegion.W);
        return UIRoot.FindFor(Transform) is { } root ? root.ActiveSize : new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height);
    }

    /// <summary>The clip region's corners in world space: bottom left, top left, top right, bottom right.</summary>
    [ScriptVisible]
    public Vector3[] worldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    /// <summary>The corners of <see cref="worldCorners"/> into a caller's span of four, for per-frame callers that must not allocate.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = ClipRect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>Whether a local point of the panel is inside what it shows.</summary>
    public bool IsVisible(Vector2 localPoint) => _clipping == UIClipping.None || ClipRect.Contains(localPoint);

    public void WriteState(StateWriter writer)
    {
        writer.Write("depth", _depth);
        writer.Write("renderQueue", renderQueue.ToString());
        writer.Write("startingRenderQueue", startingRenderQueue);
        writer.Write("clipping", _clipping.ToString());
        writer.Write("clipRegion", new Vector3(_baseClipRegion.X, _baseClipRegion.Y, _baseClipRegion.Z));
        writer.Write("clipHeight", _baseClipRegion.W);
        writer.Write("softness", new Vector3(_clipSoftness, 0f));
        writer.Write("alpha", alpha);
    }

    public void ReadState(StateReader reader)
    {
        _depth = reader.ReadInt("depth");
        renderQueue = UIState.ReadEnum(reader, "renderQueue", renderQueue);
        startingRenderQueue = reader.ReadInt("startingRenderQueue", startingRenderQueue);
        _clipping = UIState.ReadEnum(reader, "clipping", _clipping);
        var region = reader.ReadVector3("clipRegion", new Vector3(_baseClipRegion.X, _baseClipRegion.Y, _baseClipRegion.Z));
        _baseClipRegion = new Vector4(region, reader.ReadFloat("clipHeight", _baseClipRegion.W));
        var softness = reader.ReadVector3("softness", new Vector3(_clipSoftness, 0f));
        _clipSoftness = new Vector2(softness.X, softness.Y);
        alpha = reader.ReadFloat("alpha", 1f);
    }
}
