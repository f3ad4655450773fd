using Keel.Host.Session;

namespace Keel.Host.Sdk;

/// <summary>Where the Android variants fetch the current activity from; the Android player sets it, desktop builds leave it empty.</summary>
public static class AndroidPlayer
{
    private static readonly SessionSlot<IAndroidActivity> Slot = new();

    public static IAndroidActivity? currentActivity
    {
        get => HostSession.Current.Get(Slot);
        set => HostSession.Current.Replace(Slot, value);
    }
}
