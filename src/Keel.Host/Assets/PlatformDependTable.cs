namespace Keel.Host.Assets;

/// <summary>The bundle status table of one client behind <see cref="CPlatformDepend"/>.</summary>
public sealed class PlatformDependTable
{
#pragma warning disable CA1051, CA1707, IDE1006 // The names the tables always had.
    public Dictionary<string, int>? m_dependData;
#pragma warning restore CA1051, CA1707, IDE1006
}
