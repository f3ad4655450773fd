namespace Keel.Engine;

/// <summary>What a clip does at its end. The values are the scripts' numbers.</summary>
[ScriptVisible]
public enum WrapMode
{
    /// <summary>The clip's own mode, or the player's for a clip that has none.</summary>
    Default = 0,
    /// <summary>Stops at the end and rewinds.</summary>
    Once = 1,
    Loop = 2,
}
