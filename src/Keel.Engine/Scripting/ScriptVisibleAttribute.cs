namespace Keel.Engine;

/// <summary>
/// Marks a type or member that the game's scripts may use. The binding generator writes glue
/// for exactly these; everything unmarked stays out of the scripts' reach.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface |
                AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor,
    Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
}
