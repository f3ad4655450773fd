using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>
/// What the characters call in subsystems that hook themselves in per client: head plates, UI
/// events, effect controllers, touch movement. An unset link is skipped.
/// </summary>
public sealed class CharacterLinks
{
    private static readonly SessionSlot<CharacterLinks> Instance = new();

    public static CharacterLinks Current => HostSession.Current.GetOrCreate(Instance, static () => new CharacterLinks());

    /// <summary>The links of the thread's session; none on a thread without one (objects destroyed after it ended).</summary>
    internal static CharacterLinks? IfAny => HostSession.HasCurrent ? Current : null;

    /// <summary>Shows the head plate of a character (by uid).</summary>
    public Action<ulong>? AddHeadUI { get; set; }

    public Action<ulong>? DelHeadUI { get; set; }

    /// <summary>Switches the head-plate manager's frame updates on once the player exists.</summary>
    public Action<bool>? EnableHeadUI { get; set; }

    /// <summary>Sends a UI event: event id, target object, target key, view name.</summary>
    public Action<string, object?, string?, string?>? SendUIEvent { get; set; }

    /// <summary>Gives every effect controller under the object back to its pool.</summary>
    public Action<GameObject>? RecycleEffects { get; set; }

    /// <summary>Plays every effect element under the object.</summary>
    public Action<GameObject>? PlayEffects { get; set; }

    /// <summary>This frame's horizontal touch movement, -1 to 1.</summary>
    public Func<float>? TouchDeltaLeftRight { get; set; }
}
