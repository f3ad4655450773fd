using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>What the UI forwarders tell other subsystems of one client; the sound manager hooks in here.</summary>
public static class ForwarderLinks
{
    /// <summary>The notification kind of a widget's event for the sound manager.</summary>
    public const int SendEventSound = 2;

    private static readonly SessionSlot<Holder> Slot = new();

    /// <summary>Told of every sent widget event that plays a sound: (kind, event id, key).</summary>
    public static Action<int, string, string>? NotifySound
    {
        get => S.NotifySound;
        set => S.NotifySound = value;
    }

    private static Holder S => HostSession.Current.GetOrCreate(Slot, static () => new Holder());

    private sealed class Holder
    {
        public Action<int, string, string>? NotifySound;
    }
}
