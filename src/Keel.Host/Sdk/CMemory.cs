using System.Globalization;
using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>The device's available memory as a number of megabytes.</summary>
[ScriptVisible]
public static class CMemory
{
    /// <summary>0 when the device does not say; a text that is not "NNNMB" raises to the caller.</summary>
    [ScriptVisible]
    public static long GetMemoryStatus() => Parse(PhoneInfo.Instance.GetAvailMemory());

    public static long Parse(string? availMemory) =>
        string.IsNullOrEmpty(availMemory) ? 0 : int.Parse(availMemory.Replace("MB", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
