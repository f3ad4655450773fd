using System.Runtime.CompilerServices;
using Keel.Host.Session;

namespace Keel.Host.Assets;

/// <summary>Points the session's bundle-table seam at the current session's table when the host assembly loads.</summary>
internal static class AssetSeams
{
#pragma warning disable CA2255 // The seam must be filled before any session class runs; the host assembly is its only filler.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Fill() => PlatformSeams.Fill(CPlatformDepend.GetValue);
}
