using System.Runtime.CompilerServices;
using Keel.Host.Session;

namespace Keel.Host.Sdk;

/// <summary>Points the session's SDK and device seams at the current session's variants when the host assembly loads.</summary>
internal static class SdkSeams
{
#pragma warning disable CA2255 // The seams must be filled before any session class runs; the host assembly is their only filler.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Fill() => PlatformSeams.Fill(static () => SDKInterface.Instance, static () => PhoneInfo.Instance);
}
