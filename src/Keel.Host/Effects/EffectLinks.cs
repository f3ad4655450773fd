using Keel.Host.Session;

namespace Keel.Host.Effects;

/// <summary>
/// What effects call in subsystems that hook themselves in per client: the sound manager plays
/// and stops the sounds of effect timelines by name. Unset, effects are silent.
/// </summary>
public sealed class EffectLinks
{
    private static readonly SessionSlot<EffectLinks> Instance = new();

    public static EffectLinks Current => HostSession.Current.GetOrCreate(Instance, static () => new EffectLinks());

    /// <summary>Plays the sound of that name.</summary>
    public Action<string>? PlaySound { get; set; }

    /// <summary>Stops the sound of that name.</summary>
    public Action<string>? StopSound { get; set; }
}
