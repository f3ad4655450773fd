/*
 * Answers device questions by calling a named method on the activity given at construction. Those
 * questions go through the private Call, which turns a missing activity or a raised error into a
 * log entry and null. The user name and the IP address do not involve the activity: the name is
 * kept in a field and the address comes from the base class.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>The Android variant: answers come from methods of the current activity.</summary>
[ScriptVisible]
public sealed class PhoneInfoAndroid : PhoneInfo
{
    private readonly IAndroidActivity? jo;
    private string? m_userName;

    public PhoneInfoAndroid(IAndroidActivity? activity) => jo = activity;

    /// <summary>
    /// The one answer here with a fallback text for null; the other activity questions pass null on
    /// to the caller.
    /// </summary>
    public override string? GetDeviceID() => Call("getDeviceID") ?? "no deviceID";
    public override string? GetModel() => Call("getModel");
    public override string? GetNetworkCode() => Call("getNetworkCode");
    public override string? GetNetworkType() => Call("getNetworkType");
    public override string? GetResolution() => Call("getResolution");
    public override string? GetOS() => Call("getOS");
    public override string? GetTotalMemory() => Call("getTotalMemory");
    public override string? GetAvailMemory() => Call("getAvailMemory");
    /// <summary>
    /// The method is looked up by this exact text, so its spelling must match the activity's.
    /// </summary>
    public override string? GetAPPMemory() => Call("getAPPRunningMemor");
    /// <summary>
    /// A code of "46001" comes out as 中国联通, "31026" unchanged, and null after a failed call.
    /// </summary>
    public override string? GetProvidersName() => OperatorName(GetNetworkCode());
    public override void SetUserName(string? name) => m_userName = name;
    public override string? GetUserName() => m_userName;
    public override string GetAddressIP() => LocalIPv4();
    public override string? GetCpuName() => Call("getCpuModelName");

    /// <summary>The operator's name for its numeric network code; unknown codes come back as they are.</summary>
    public static string? OperatorName(string? networkCode) => networkCode switch
    {
        null => null,
        "46000" or "46002" or "46005" or "46007" => "中国移动",
        "46001" or "46006" => "中国联通",
        "46003" => "中国电信",
        "46020" => "中国铁通",
        _ => networkCode,
    };

    private string? Call(string method)
    {
        try
        {
            // Throwing inside the try sends a missing activity down the same path as a failing
            // call.
            return (jo ?? throw new InvalidOperationException("No Android activity to call.")).CallString(method);
        }
        catch (Exception e)
        {
            DB.LogError(e.ToString());
            return null;
        }
    }
}
