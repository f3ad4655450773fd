namespace Keel.Engine;

/// <summary>How the debug GUI draws a caption: its pixel size, colour and place in its rect.</summary>
public sealed class GuiStyle
{
    public int fontSize = 16;
    public Color textColor = Color.White;
    public UILabelAlignment alignment = UILabelAlignment.Left;

    /// <summary>Wraps captions at the rect's width.</summary>
    public bool wordWrap = true;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}
