using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Turns the event camera's notices on one object into delegates that scripts and host code set:
/// press (exactly one true and one false per press), click, drag, long press, select and hover.
/// </summary>
[ScriptVisible]
public sealed class UIEventListener : Component, IUIEventReceiver
{
    public delegate void VoidDelegate(GameObject go);

    public delegate void BoolDelegate(GameObject go, bool state);

    public delegate void VectorDelegate(GameObject go, Vector2 delta);

    [ScriptVisible] public VoidDelegate? onClick;
    [ScriptVisible] public BoolDelegate? onPress;
    [ScriptVisible] public VectorDelegate? onDrag;
    [ScriptVisible] public VoidDelegate? onDragStart;
    [ScriptVisible] public VoidDelegate? onDragEnd;
    [ScriptVisible] public VoidDelegate? onLongPress;
    [ScriptVisible] public BoolDelegate? onSelect;
    [ScriptVisible] public BoolDelegate? onHover;

    /// <summary>A value the setter of the delegates can keep with them.</summary>
    [ScriptVisible] public object? parameter;

    /// <summary>The listener of an object, added on first use.</summary>
    [ScriptVisible]
    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public void OnClick() => onClick?.Invoke(GameObject);

    public void OnPress(bool isPressed) => onPress?.Invoke(GameObject, isPressed);

    public void OnDrag(Vector2 delta) => onDrag?.Invoke(GameObject, delta);

    public void OnDragStart() => onDragStart?.Invoke(GameObject);

    public void OnDragEnd() => onDragEnd?.Invoke(GameObject);

    public void OnLongPress() => onLongPress?.Invoke(GameObject);

    public void OnSelect(bool selected) => onSelect?.Invoke(GameObject, selected);

    public void OnHover(bool isOver) => onHover?.Invoke(GameObject, isOver);

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        onClick = null;
        onPress = null;
        onDrag = null;
        onDragStart = null;
        onDragEnd = null;
        onLongPress = null;
        onSelect = null;
        onHover = null;
    }
}
