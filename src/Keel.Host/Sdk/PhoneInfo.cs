/*
 * Answers questions about the device through one variant per session, which Instance creates on
 * first use from the build's platform number. The base class answers each question with the empty
 * text or false and ignores SetUserName, so a variant overrides just what it knows. LocalIPv4 is a
 * shared helper for variants that report the machine's own address.
 */
using System.Net;
using System.Net.Sockets;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>
/// Questions about the device for reports and the scripts, one variant per target. A question a
/// variant cannot answer gives the empty text.
/// </summary>
[ScriptVisible]
public abstract class PhoneInfo : IDeviceInfo
{
    private static readonly SessionSlot<PhoneInfo> Slot = new();

    /// <summary>The variant of the build's platform, made on first use.</summary>
    [ScriptVisible]
    public static PhoneInfo Instance => HostSession.Current.GetOrCreate(Slot, Create);

    /// <summary>
    /// The Android activity is read once, here, so AndroidPlayer.currentActivity must be set before
    /// the first use of Instance. Platform numbers other than the two named get the default
    /// variant.
    /// </summary>
    private static PhoneInfo Create() => GlobalPath.platform_macro switch
    {
        (int)PLATFORM.PLAT_AND => new PhoneInfoAndroid(AndroidPlayer.currentActivity),
        (int)PLATFORM.PLAT_IOS => new PhoneInfoIOS(),
        _ => new PhoneInfoDefault(),
    };

    internal static void SetInstance(PhoneInfo? variant) => HostSession.Current.Replace(Slot, variant);

    [ScriptVisible] public virtual string? GetDeviceID() => "";
    [ScriptVisible] public virtual string? GetModel() => "";
    [ScriptVisible] public virtual string? GetNetworkCode() => "";
    [ScriptVisible] public virtual string? GetNetworkType() => "";
    [ScriptVisible] public virtual string? GetResolution() => "";
    [ScriptVisible] public virtual string? GetOS() => "";
    [ScriptVisible] public virtual string? GetTotalMemory() => "";
    /// <summary>
    /// CMemory.GetMemoryStatus parses this answer: "512MB" becomes 512 and the empty text becomes
    /// 0, so an override has to keep that form.
    /// </summary>
    [ScriptVisible] public virtual string? GetAvailMemory() => "";
    [ScriptVisible] public virtual string? GetAPPMemory() => "";
    [ScriptVisible] public virtual string? GetProvidersName() => "";
    [ScriptVisible] public virtual void SetUserName(string? name) { }
    [ScriptVisible] public virtual string? GetUserName() => "";
    [ScriptVisible] public virtual string GetReferer() => "";
    [ScriptVisible] public virtual string GetAdParam() => "";
    [ScriptVisible] public virtual string GetPayWay() => "";
    [ScriptVisible] public virtual string GetAddressIP() => "";
    [ScriptVisible] public virtual string GetUuid() => "";
    [ScriptVisible] public virtual string? GetCpuName() => "";
    [ScriptVisible] public virtual string GetIDFA() => "";
    [ScriptVisible] public virtual bool IsIphoneX() => false;

    /// <summary>The last IPv4 address of this machine's own host name; empty when there is none.</summary>
    protected static string LocalIPv4()
    {
        try
        {
            var last = "";
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
                if (address.AddressFamily == AddressFamily.InterNetwork) last = address.ToString();
            return last;
        }
        catch (SocketException)
        {
            // A failed name lookup gives the same answer as a host without an IPv4 address.
            return "";
        }
    }
}
