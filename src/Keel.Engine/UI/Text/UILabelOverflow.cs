namespace Keel.Engine;

/// <summary>What a label does with text that does not fit its rect.</summary>
[ScriptVisible]
public enum UILabelOverflow
{
    /// <summary>Wraps at the width and drops the lines below the rect.</summary>
    ClampContent,

    /// <summary>Width and height follow the text; nothing wraps.</summary>
    ResizeFreely,

    /// <summary>Wraps at the width; the height follows the lines.</summary>
    ResizeHeight,
}
