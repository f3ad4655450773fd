namespace Keel.Engine;

/// <summary>How a label's lines sit across its width; automatic follows the pivot.</summary>
[ScriptVisible]
public enum UILabelAlignment
{
    Automatic,
    Left,
    Center,
    Right,
}
