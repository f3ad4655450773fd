namespace Keel.Host.Assets;

/// <summary>The merged-bundle table of one client behind <see cref="CAssestControl"/>.</summary>
public sealed class AssetControlTables
{
#pragma warning disable CA1051, CA1707, IDE1006 // The names the tables always had.
    public Dictionary<string, List<object>>? m_dependData;
    public Dictionary<string, string>? m_map;
    public Dictionary<string, List<object>>? m_save_data;
#pragma warning restore CA1051, CA1707, IDE1006
}
