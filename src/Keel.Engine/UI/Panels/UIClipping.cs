namespace Keel.Engine;

/// <summary>How a panel cuts what it draws.</summary>
[ScriptVisible]
public enum UIClipping
{
    None,

    /// <summary>Cut at the clip region, fading out over the softness at its edges.</summary>
    SoftClip,
}
