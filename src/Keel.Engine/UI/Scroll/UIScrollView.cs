using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Drags the content of a clipping panel: the panel object moves and its clip offset moves the
/// other way, so the region stays put on screen while the content slides under it. Let go past
/// the ends, the content springs back so that it fills the region again.
/// </summary>
[ScriptVisible]
public sealed class UIScrollView : Component, IUIEventReceiver, IStateSerializable
{
    [ScriptVisible]
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
    }

    private UIPanel? _panel;
    private bool _pressed;
    private Vector2 _lastBounds;

    [ScriptVisible] public Movement movement = Movement.Vertical;

    /// <summary>Springs the content back inside the region when a drag ends.</summary>
    [ScriptVisible] public bool restrictWithinPanel = true;

    /// <summary>Whether dragging moves the content at all.</summary>
    [ScriptVisible] public bool dragEnabled = true;

    /// <summary>Called when the content's bounds changed size (items added or removed).</summary>
    [ScriptVisible]
    public Action? onBoundsChanged { get; set; }

    /// <summary>Called when a drag ends and the content starts to settle.</summary>
    [ScriptVisible]
    public Action? onDragFinished { get; set; }

    [ScriptVisible]
    public UIPanel? panel => _panel ??= GetComponent<UIPanel>();

    [ScriptVisible]
    public bool isDragging => _pressed;

    /// <summary>The content's bounds in the panel's local pixels: the union of the widgets' rects below it.</summary>
    public Rect bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            if (panel is not { } p) return default;
            var toPanel = p.Transform.WorldToLocalMatrix;
            // Indexed, not foreach: the list's interface would box an enumerator on every frame.
            var widgets = p.widgets;
            for (var i = 0; i < widgets.Count; i++)
            {
                var widget = widgets[i];
                if (!widget.IsActiveAndEnabled) continue;
                var r = widget.localRect;
                var m = widget.Transform.LocalToWorldMatrix * toPanel;
                var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
                var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
                min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
                max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            }
            return min.X > max.X ? default : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Moves the content by a delta in design pixels, along the allowed axes only.</summary>
    [ScriptVisible]
    public void MoveRelative(Vector3 delta)
    {
        if (panel is not { } p) return;
        if (movement == Movement.Horizontal) delta.Y = 0f;
        else if (movement == Movement.Vertical) delta.X = 0f;
        delta.Z = 0f;
        Transform.LocalPosition += delta;
        p.clipOffset -= new Vector2(delta.X, delta.Y);
    }

    /// <summary>How far the content must move to fill the region again (zero when it does).</summary>
    [ScriptVisible]
    public Vector3 CalculateConstrainOffset()
    {
        if (panel is not { } p) return Vector3.Zero;
        var content = bounds;
        var clip = p.ClipRect;
        // Content shorter than the region lines up with its left edge, and with its top edge (y runs up).
        return new Vector3(Constrain(content.X, content.XMax, clip.X, clip.XMax, clip.X - content.X),
            Constrain(content.Y, content.YMax, clip.Y, clip.YMax, clip.YMax - content.YMax), 0f) * Axes;
    }

    /// <summary>Springs the content back inside the region; false when it was inside already.</summary>
    [ScriptVisible]
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = CalculateConstrainOffset();
        if (offset.LengthSquared() < 0.01f) return false;
        if (instant) MoveRelative(offset);
        else SpringPanel.Begin(GameObject, Transform.LocalPosition + offset, 13f);
        return true;
    }

    /// <summary>Jumps to a place of the scroll range: 0 to 1 on each axis (0 is the left or top end).</summary>
    [ScriptVisible]
    public void SetDragAmount(float x, float y)
    {
        if (panel is not { } p) return;
        SpringPanel.Stop(GameObject);
        var content = bounds;
        var clip = p.ClipRect;
        var targetX = content.X + (content.Width - clip.Width) * Math.Clamp(x, 0f, 1f);
        var targetTop = content.YMax - (content.Height - clip.Height) * Math.Clamp(y, 0f, 1f);
        var delta = new Vector3(content.Width > clip.Width ? clip.X - targetX : 0f, content.Height > clip.Height ? clip.YMax - targetTop : 0f, 0f);
        MoveRelative(delta);
    }

    [ScriptVisible]
    public void ResetPosition()
    {
        SetDragAmount(0f, 0f);
        RestrictWithinBounds(true);
    }

    /// <summary>Tells listeners when the content's size changed.</summary>
    [ScriptVisible]
    public void UpdateScrollbars()
    {
        var size = new Vector2(bounds.Width, bounds.Height);
        if (size == _lastBounds) return;
        _lastBounds = size;
        onBoundsChanged?.Invoke();
    }

    [ScriptVisible]
    public void DisableSpring() => SpringPanel.Stop(GameObject);

    public void OnPress(bool isPressed)
    {
        if (!dragEnabled) return;
        _pressed = isPressed;
        if (isPressed)
        {
            SpringPanel.Stop(GameObject);
            return;
        }
        if (restrictWithinPanel) RestrictWithinBounds(false);
        onDragFinished?.Invoke();
    }

    public void OnDrag(Vector2 delta)
    {
        if (!dragEnabled || !_pressed) return;
        // Past the ends the content follows the finger at half speed, as a hint that it will spring back.
        var outside = CalculateConstrainOffset();
        var step = new Vector3(delta, 0f);
        if (outside.X != 0f) step.X *= 0.5f;
        if (outside.Y != 0f) step.Y *= 0.5f;
        MoveRelative(step);
    }

    public void OnScroll(float delta)
    {
        if (!dragEnabled) return;
        MoveRelative(movement == Movement.Horizontal ? new Vector3(delta * 40f, 0f, 0f) : new Vector3(0f, -delta * 40f, 0f));
        if (restrictWithinPanel) RestrictWithinBounds(true);
    }

    protected internal override void LateUpdate() => UpdateScrollbars();

    private Vector3 Axes => movement switch
    {
        Movement.Horizontal => new Vector3(1f, 0f, 0f),
        Movement.Vertical => new Vector3(0f, 1f, 0f),
        _ => Vector3.One,
    };

    /// <summary>The move that brings content [min, max] to cover the region [lo, hi]; content shorter than the region takes <paramref name="shorter"/>.</summary>
    private static float Constrain(float min, float max, float lo, float hi, float shorter)
    {
        if (max - min <= hi - lo) return shorter;
        if (min > lo) return lo - min;
        if (max < hi) return hi - max;
        return 0f;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _panel = null;
        onBoundsChanged = null;
        onDragFinished = null;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("movement", movement.ToString());
        writer.Write("restrictWithinPanel", restrictWithinPanel);
    }

    public void ReadState(StateReader reader)
    {
        movement = UIState.ReadEnum(reader, "movement", movement);
        restrictWithinPanel = reader.ReadBool("restrictWithinPanel", true);
    }
}
