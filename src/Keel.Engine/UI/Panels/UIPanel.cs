using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Draws the widgets below it (down to the next panel) as a few draw calls: widgets in depth
/// order, one call per run of widgets that share a picture and material. Its calls sort with the
/// renderers of the camera's list by render queue (see <see cref="UISystem"/>), so a 3D effect on
/// "Back2d" at the panel's queue plus its call count draws over the panel. It can clip what it
/// draws to a region; after every rebuild it tells the render-queue listeners below it.
/// </summary>
[ScriptVisible]
public sealed partial class UIPanel : UIRect, IDrawSource, IStateSerializable
{
    private List<UIWidget> _widgets = new();
    private List<IUIRenderQueueListener> _listeners = new();
    private int _depth;
    private bool _dirty = true;
    private bool _orderStale = true;
    private bool _rebuilt;
    private int _addOrder;

    [ScriptVisible]
    public int depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
        }
    }

    [ScriptVisible]
    public UIPanelRenderQueue renderQueue { get; set; } = UIPanelRenderQueue.Automatic;

    internal UIPanelRenderQueue RenderQueue => renderQueue;

    /// <summary>The depth panels sort by: this panel's own plus those of the panels above it, so a view's panels stay within its container.</summary>
    internal int CachedSortDepth;

    internal int SortDepth
    {
        get
        {
            var depth = _depth;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<UIPanel>() is { } above) depth += above._depth;
            return depth;
        }
    }

    /// <summary>The queue of the first draw call when <see cref="renderQueue"/> is not automatic.</summary>
    [ScriptVisible]
    public int startingRenderQueue { get; set; } = UISystem.FirstRenderQueue;

    internal int StartingRenderQueue => startingRenderQueue;

    /// <summary>The widgets this panel draws, in no particular order.</summary>
    public IReadOnlyList<UIWidget> widgets => _widgets;

    public int DrawLayer => GameObject.Layer;


    /// <summary>The panel that draws a widget at <paramref name="transform"/>: the nearest above it, else a new one on its top UI object.</summary>
    public static UIPanel Find(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIPanel>() is { } found) return found;
        // Below a UI root the panel goes on the child of the root that holds the widget.
        var top = transform;
        while (top.Parent is { } parent && parent.GameObject.GetComponent<UIRoot>() is null) top = parent;
        return top.GameObject.AddComponent<UIPanel>();
    }

    /// <summary>Redraws everything on the next refresh.</summary>
    [ScriptVisible]
    public void SetDirty() => _dirty = true;

    /// <summary>Rebuilds the draw calls now if anything changed (the UI does this every frame).</summary>
    [ScriptVisible]
    public void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        var world = Transform.LocalToWorldMatrix;
        if (world != _lastWorld)
        {
            _lastWorld = world;
            _dirty = true;
        }
        for (var i = 0; i < _widgets.Count; i++)
        {
            var widget = _widgets[i];
            if (widget.ParentMoved)
            {
                widget.FindPanel();
                if (widget.panel != this)
                {
                    i--;
                    continue;
                }
            }
            var widgetWorld = widget.Transform.LocalToWorldMatrix;
            if (widgetWorld != widget.LastWorld)
            {
                widget.LastWorld = widgetWorld;
                _dirty = true;
            }
            if (widget.IsOutOfDate) widget.MarkAsChanged();
            if (widget.GeometryStale) _dirty = true;
        }
        if (!_dirty) return;
        _dirty = false;
        if (_orderStale) SortWidgets();
        Rebuild();
        // The listeners hear of it once the UI has given this frame's queues out (AssignQueue).
        _rebuilt = true;
    }

    internal void AddWidget(UIWidget widget)
    {
        widget.PanelOrder = _addOrder++;
        _widgets.Add(widget);
        _orderStale = true;
        _dirty = true;
    }

    internal void RemoveWidget(UIWidget widget)
    {
        if (_widgets.Remove(widget)) _dirty = true;
    }

    internal void WidgetDepthChanged()
    {
        _orderStale = true;
        _dirty = true;
    }

    private void SortWidgets()
    {
        for (var i = 1; i < _widgets.Count; i++)
        {
            var widget = _widgets[i];
            var at = i;
            while (at > 0 && DrawsAfter(_widgets[at - 1], widget))
            {
                _widgets[at] = _widgets[at - 1];
                at--;
            }
            _widgets[at] = widget;
        }
        _orderStale = false;
    }

    private static bool DrawsAfter(UIWidget a, UIWidget b) => a.depth != b.depth ? a.depth > b.depth : a.PanelOrder > b.PanelOrder;

    internal void NotifyListeners()
    {
        _listeners.Clear();
        CollectListeners(Transform, _listeners);
        for (var i = 0; i < _listeners.Count; i++) _listeners[i].OnUpdateRenderQueue();
    }

    private void CollectListeners(Transform t, List<IUIRenderQueueListener> into)
    {
        t.GameObject.GetComponents(into);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // A panel below draws its own subtree and tells its own listeners.
            if (child.GameObject.GetComponent<UIPanel>() is null) CollectListeners(child, into);
        }
    }

    protected override void OnAlphaChanged()
    {
        for (var i = 0; i < _widgets.Count; i++) _widgets[i].MarkAsChanged();
        _dirty = true;
    }

    protected internal override void OnEnable()
    {
        Engine.Current.UI.Add(this);
        Engine.Current.Rendering.AddDrawSource(this);
        _dirty = true;
        // Widgets below that were drawn by a panel above now belong here.
        AdoptWidgets(Transform);
    }

    protected internal override void OnDisable()
    {
        Engine.Current.UI.Remove(this);
        Engine.Current.Rendering.RemoveDrawSource(this);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        CopyCollections();
    }

    private void AdoptWidgets(Transform t)
    {
        var widget = t.GameObject.GetComponent<UIWidget>();
        if (widget is { IsActiveAndEnabled: true } && widget.panel != this) widget.FindPanel();
        for (var i = 0; i < t.ChildCount; i++) AdoptWidgets(t.GetChild(i));
    }
}
