using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Something a panel draws: a rect of <see cref="width"/> × <see cref="height"/> pixels placed by
/// its pivot, with a depth (higher draws on top within a panel), a colour and an alpha. Disabling
/// the component hides the widget without deactivating its object. A widget finds the panel that
/// draws it among its parents when it is enabled (a panel is added to its top object when there
/// is none), and tells that panel when it needs drawing again.
/// </summary>
[ScriptVisible]
public abstract partial class UIWidget : UIRect
{
    private int _depth;
    private Color _color = Color.White;
    private int _width = 100;
    private int _height = 100;
    private UIWidgetPivot _pivot = UIWidgetPivot.Center;
    private UIGeometry? _geometry;
    private Transform? _knownParent;
    internal bool GeometryStale = true;
    internal Matrix4x4 LastWorld;
    internal int PanelOrder;

    /// <summary>The panel drawing this widget while it is enabled.</summary>
    [ScriptVisible]
    public UIPanel? panel { get; private set; }

    [ScriptVisible]
    public int depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            panel?.WidgetDepthChanged();
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            MarkAsChanged();
        }
    }

    [ScriptVisible]
    public int width
    {
        get => _width;
        set
        {
            value = Math.Max(value, MinWidth);
            if (_width == value) return;
            _width = value;
            OnResized();
        }
    }

    [ScriptVisible]
    public int height
    {
        get => _height;
        set
        {
            value = Math.Max(value, MinHeight);
            if (_height == value) return;
            _height = value;
            OnResized();
        }
    }

    [ScriptVisible]
    public UIWidgetPivot pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            MarkAsChanged();
        }
    }

    /// <summary>The pivot as fractions of the rect: (0, 0) bottom left, (1, 1) top right.</summary>
    [ScriptVisible]
    public Vector2 pivotOffset => PivotOffset(_pivot);

    /// <summary>Shown: enabled, active, and not fully transparent.</summary>
    [ScriptVisible]
    public bool isVisible => IsActiveAndEnabled && finalAlpha > 0.001f;

    /// <summary>The picture the widget draws from; widgets with the same picture and material share a draw call.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>A material of the widget's own; null draws with the panel's shared UI material.</summary>
    public virtual Material? material => null;

    /// <summary>The smallest size the widget keeps (labels and sliced sprites need room for their parts).</summary>
    protected virtual int MinWidth => 2;

    protected virtual int MinHeight => 2;

    /// <summary>The rect in local pixels: x and y of its bottom-left corner, width and height.</summary>
    public Rect localRect
    {
        get
        {
            var p = PivotOffset(_pivot);
            return new Rect(-p.X * _width, -p.Y * _height, _width, _height);
        }
    }

    /// <summary>The rect's corners in world space: bottom left, top left, top right, bottom right.</summary>
    [ScriptVisible]
    public Vector3[] worldCorners
    {
        get
        {
            var r = localRect;
            var m = Transform.LocalToWorldMatrix;
            return
            [
                Vector3.Transform(new Vector3(r.X, r.Y, 0f), m), Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m),
                Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m), Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m),
            ];
        }
    }

    public static Vector2 PivotOffset(UIWidgetPivot pivot) => pivot switch
    {
        UIWidgetPivot.TopLeft => new Vector2(0f, 1f),
        UIWidgetPivot.Top => new Vector2(0.5f, 1f),
        UIWidgetPivot.TopRight => new Vector2(1f, 1f),
        UIWidgetPivot.Left => new Vector2(0f, 0.5f),
        UIWidgetPivot.Right => new Vector2(1f, 0.5f),
        UIWidgetPivot.BottomLeft => new Vector2(0f, 0f),
        UIWidgetPivot.Bottom => new Vector2(0.5f, 0f),
        UIWidgetPivot.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>Sets the size without going below the widget's minimum.</summary>
    [ScriptVisible]
    public void SetDimensions(int w, int h)
    {
        width = w;
        height = h;
    }

    /// <summary>Asks for this widget to be filled and drawn again.</summary>
    [ScriptVisible]
    public void MarkAsChanged()
    {
        GeometryStale = true;
        panel?.SetDirty();
    }

    /// <summary>Fills the widget's quads in its local pixels; called only when it changed.</summary>
    protected abstract void OnFill(UIGeometry geometry);

    /// <summary>Called after the size changed; resizing widgets (labels) re-lay out here.</summary>
    protected virtual void OnResized() => MarkAsChanged();

    protected override void OnAlphaChanged() => MarkAsChanged();

    /// <summary>The colour vertices are drawn with: the widget's colour with the alpha of the rects above folded in.</summary>
    protected Color DrawColor
    {
        get
        {
            var c = _color;
            return c with { A = c.A * finalAlpha };
        }
    }

    internal UIGeometry Geometry
    {
        get
        {
            var geometry = _geometry ??= new UIGeometry();
            if (!GeometryStale) return geometry;
            geometry.Clear();
            OnFill(geometry);
            GeometryStale = false;
            return geometry;
        }
    }

    /// <summary>True when something the widget drew from changed under it (a font atlas that grew).</summary>
    internal virtual bool IsOutOfDate => false;

    /// <summary>True when the widget moved to another parent since the panel last looked.</summary>
    internal bool ParentMoved => _knownParent != Transform.Parent;

    protected internal override void OnEnable() => FindPanel();

    protected internal override void OnDisable() => LeavePanel();

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _geometry = null;
        panel = null;
        GeometryStale = true;
    }

    /// <summary>Finds the panel again after the widget was moved to another parent.</summary>
    internal void FindPanel()
    {
        _knownParent = Transform.Parent;
        var found = UIPanel.Find(Transform);
        if (found == panel) return;
        LeavePanel();
        panel = found;
        GeometryStale = true;
        found.AddWidget(this);
    }

    private void LeavePanel()
    {
        panel?.RemoveWidget(this);
        panel = null;
    }
}
