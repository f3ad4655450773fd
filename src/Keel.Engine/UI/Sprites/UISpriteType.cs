namespace Keel.Engine;

/// <summary>How a sprite fills its rect.</summary>
[ScriptVisible]
public enum UISpriteType
{
    /// <summary>The picture stretched over the rect.</summary>
    Simple,

    /// <summary>Corners kept, edges stretched along, the centre stretched both ways.</summary>
    Sliced,

    /// <summary>Only a part of the picture, by <see cref="UIBasicSprite.fillAmount"/> along the fill direction.</summary>
    Filled,
}
