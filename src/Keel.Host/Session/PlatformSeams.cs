namespace Keel.Host.Session;

/// <summary>
/// The current session's SDK, device and bundle table, seen from the session's own classes, which
/// cannot name the folders above them. Those folders fill the seams in as the host assembly loads;
/// each forwards to the current session's instance, so the seams themselves hold no client state.
/// </summary>
public static class PlatformSeams
{
    private static Func<ISdkIdentity>? _sdk;
    private static Func<IDeviceInfo>? _device;
    private static Func<string, int>? _platformDepend;

    public static ISdkIdentity Sdk => (_sdk ?? throw NotFilled())();

    public static IDeviceInfo Device => (_device ?? throw NotFilled())();

    /// <summary>The platform dependency table's status of a bundle; below 0 when the table has no entry.</summary>
    public static int PlatformDependValue(string name) => (_platformDepend ?? throw NotFilled())(name);

    /// <summary>Sets the forwarders once; a second call is ignored so that nothing can swap them later.</summary>
    public static void Fill(Func<ISdkIdentity> sdk, Func<IDeviceInfo> device)
    {
        Interlocked.CompareExchange(ref _sdk, sdk, null);
        Interlocked.CompareExchange(ref _device, device, null);
    }

    /// <inheritdoc cref="Fill(Func{ISdkIdentity}, Func{IDeviceInfo})"/>
    public static void Fill(Func<string, int> platformDepend) => Interlocked.CompareExchange(ref _platformDepend, platformDepend, null);

    private static InvalidOperationException NotFilled() => new("The platform seams were not filled in.");
}
