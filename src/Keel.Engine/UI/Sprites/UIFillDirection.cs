namespace Keel.Engine;

/// <summary>Which way a filled sprite grows as its amount rises.</summary>
[ScriptVisible]
public enum UIFillDirection
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, clockwise from the top (cooldown faces).</summary>
    Radial360,
}
