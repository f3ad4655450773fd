using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The notices the event camera sends to the components of the object under a touch. Every
/// notice has an empty default, so a component implements only those it handles.
/// </summary>
public interface IUIEventReceiver
{
    /// <summary>True when a touch goes down on the object, false exactly once when that touch ends (or the press is lost).</summary>
    void OnPress(bool isPressed) { }

    /// <summary>The touch went down and up on the object without dragging.</summary>
    void OnClick() { }

    /// <summary>The touch moved after it went past the drag threshold; the delta is in design pixels.</summary>
    void OnDrag(Vector2 delta) { }

    void OnDragStart() { }

    void OnDragEnd() { }

    /// <summary>The touch stayed down without dragging for <see cref="UICamera.longPressSeconds"/>.</summary>
    void OnLongPress() { }

    /// <summary>The object became or stopped being the selected one (the one keyboard input goes to).</summary>
    void OnSelect(bool selected) { }

    void OnHover(bool isOver) { }

    /// <summary>The wheel turned over the object, in notches.</summary>
    void OnScroll(float delta) { }
}
