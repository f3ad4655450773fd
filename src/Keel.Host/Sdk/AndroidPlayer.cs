namespace Keel.Host.Sdk;

/// <summary>Where the Android variants fetch the current activity from; the Android player sets it, desktop builds leave it empty.</summary>
public static class AndroidPlayer
{
    public static IAndroidActivity? currentActivity { get; set; }
}
