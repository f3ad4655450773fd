using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// One line of text drawn over the scene, for diagnostics and the demo until the UI toolkit
/// draws labels. Add it to <see cref="RenderScene.Overlay"/>; change it freely between frames.
/// </summary>
public sealed class OverlayText
{
    public OverlayText(string text, Vector2 position, float size = 24f)
    {
        Text = text;
        Position = position;
        Size = size;
    }

    public string Text { get; set; }

    /// <summary>The top-left corner of the text in screen pixels, measured like input positions: from the bottom left, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Line height in pixels.</summary>
    public float Size { get; set; }

    public Color Color { get; set; } = Color.White;
}
