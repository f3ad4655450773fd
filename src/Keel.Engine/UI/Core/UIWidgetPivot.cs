namespace Keel.Engine;

/// <summary>The point of a widget's rect that sits at its position.</summary>
[ScriptVisible]
public enum UIWidgetPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
